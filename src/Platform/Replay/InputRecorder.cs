using System.Numerics;
using System.Text.Json;

namespace SkyCrowd.Platform;

/// <summary>
/// Writes a run's input down as it is fed, for <see cref="InputReplayer"/> to play back: the header when it is created,
/// then at the start of each frame a line with the clock's delta and everything fed to the input since the previous
/// frame (the window's events and whatever a bot fed during the last frame), screen size changes and pauses included,
/// and the end line when <see cref="Finish"/> is called. Lines are flushed as they are written.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly GameHost _host;
    private readonly RecordingClock _clock;
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;
    private readonly List<InputEvent> _pending = new();
    private int _width, _height;
    private int _frames;
    private bool _finished;

    /// <summary>
    /// Starts recording <paramref name="host"/>, whose clock must be <paramref name="clock"/>, into <paramref name="stream"/>
    /// after <paramref name="header"/>. Attach it before the first frame; the settings in the header are best taken before
    /// the scene is built (<see cref="ReplayHeader.Snapshot"/>), as the scene may write some while it wakes.
    /// </summary>
    public InputRecorder(GameHost host, RecordingClock clock, Stream stream, ReplayHeader header)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        if (!ReferenceEquals(host.Clock, clock)) throw new ArgumentException("The host must run on the recording clock.", nameof(clock));
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
        _writer = new Utf8JsonWriter(stream);
        _width = header.Width;
        _height = header.Height;
        ReplayJson.WriteHeader(_writer, header);
        EndLine();
        host.Input.Recorder = this;
    }

    /// <summary>Frames written so far.</summary>
    public int Frames => _frames;

    /// <summary>A developer command was run between frames; a replay runs it at the same point.</summary>
    public void NoteCommand(string text) => _pending.Add(new InputEvent(InputEventKind.Command, Text: text));

    /// <summary>The application was paused or resumed between frames.</summary>
    public void NotePause(bool paused) => _pending.Add(new InputEvent(InputEventKind.Pause, Down: paused));

    internal void Pointer(Vector2 position) => _pending.Add(new InputEvent(InputEventKind.Pointer, Position: position));
    internal void MouseButton(int button, bool down) => _pending.Add(new InputEvent(InputEventKind.MouseButton, button, Down: down));
    internal void Key(Key key, bool down) => _pending.Add(new InputEvent(InputEventKind.Key, (int)key, Down: down));
    internal void Scroll(Vector2 delta) => _pending.Add(new InputEvent(InputEventKind.Scroll, Position: delta));

    internal void MouseMotion(Vector2 delta) => _pending.Add(new InputEvent(InputEventKind.MouseMotion, Position: delta));
    internal void Text(string text) => _pending.Add(new InputEvent(InputEventKind.Text, Text: text));
    internal void Touch(int finger, Vector2 position, bool down) => _pending.Add(new InputEvent(InputEventKind.Touch, finger, position, down));
    internal void TouchCancel(int finger) => _pending.Add(new InputEvent(InputEventKind.TouchCancel, finger));

    /// <summary>The input state is about to take this frame's feeds: write them with the frame's delta.</summary>
    internal void EndOfFeeds()
    {
        if (_finished) return;
        var screen = _host.Screen;
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            _pending.Insert(0, new InputEvent(InputEventKind.Screen, Position: new Vector2(_width, _height)));
        }
        ReplayJson.WriteFrame(_writer, _frames++, _clock.LastDelta, _pending);
        EndLine();
        _pending.Clear();
    }

    /// <summary>Writes the end line that marks the recording as whole, and stops recording.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (ReferenceEquals(_host.Input.Recorder, this)) _host.Input.Recorder = null;
        ReplayJson.WriteEnd(_writer, _frames);
        EndLine();
    }

    public void Dispose()
    {
        if (ReferenceEquals(_host.Input.Recorder, this)) _host.Input.Recorder = null;
        _writer.Dispose();
        _stream.Dispose();
    }

    private void EndLine()
    {
        _writer.Flush();
        _stream.WriteByte((byte)'\n');
        _stream.Flush();
        _writer.Reset();
    }
}
