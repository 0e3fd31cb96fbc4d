namespace SkyCrowd.Platform;

/// <summary>
/// Plays a recording's input back into a host that runs on the recording's <see cref="ReplayClock"/>: at the start of
/// each frame it feeds what was fed for that frame, in the same order, so the game sees the very input it saw then.
/// </summary>
public sealed class InputReplayer : IDisposable
{
    private readonly GameHost _host;
    private readonly ReplayFile _file;

    public InputReplayer(GameHost host, ReplayFile file)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _file = file ?? throw new ArgumentNullException(nameof(file));
        if (host.Clock is not ReplayClock) throw new ArgumentException("The host must run on the replay's clock.", nameof(host));
        host.FrameInput += Feed;
    }

    /// <summary>Frames in the recording; the replay is over when the host has run them all.</summary>
    public int Frames => _file.Frames.Count;

    public bool IsOver => _host.Time.FrameCount >= Frames;

    /// <summary>Runs a recorded developer command the way the recorded run did; by the plain command runner when not set.</summary>
    public Action<string>? RunCommand { get; set; }

    public void Dispose() => _host.FrameInput -= Feed;

    private void Feed(GameHost host)
    {
        var frame = host.Time.FrameCount;
        if (frame >= _file.Frames.Count) return;
        foreach (var e in _file.Frames[frame].Events)
        {
            if (e.Kind == InputEventKind.Command && RunCommand != null) RunCommand(e.Text ?? "");
            else e.ApplyTo(host);
        }
    }
}
