namespace SkyCrowd.Desktop.Tests;

/// <summary>
/// A short headless run recorded with --record once, when a test of the class first asks for it, for the tests that only
/// read the recording or write damaged copies of it beside their own files.
/// </summary>
public sealed class ShortRecording : IDisposable
{
    private readonly ReplayFolder _folder = new();
    private readonly Lazy<string> _path;

    public ShortRecording() => _path = new(() =>
    {
        _folder.Record(GameProcess.Run, "--headless", "--frames", "20");
        return _folder.PathOf("run.jsonl");
    });

    /// <summary>The recording's file, which no test changes.</summary>
    public string Path => _path.Value;

    /// <summary>The recording's lines.</summary>
    public string[] Lines => File.ReadAllText(Path).TrimEnd('\n').Split('\n');

    public void Dispose() => _folder.Dispose();
}
