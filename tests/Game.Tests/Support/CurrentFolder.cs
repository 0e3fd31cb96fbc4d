namespace SkyCrowd.Game.Tests;

/// <summary>A fresh folder made the current directory while it lives; the previous one comes back and the folder goes.</summary>
public sealed class CurrentFolder : IDisposable
{
    private readonly string _previous = Directory.GetCurrentDirectory();

    public CurrentFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skycrowd-paint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Directory.SetCurrentDirectory(Path);
    }

    public string Path { get; }

    public string SavedFile => System.IO.Path.Combine(Path, SpritePainter.FolderName, SpritePainter.FileName);

    public void Dispose()
    {
        Directory.SetCurrentDirectory(_previous);
        Directory.Delete(Path, recursive: true);
    }
}
