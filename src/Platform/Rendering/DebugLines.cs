using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Lines drawn over the scene for a while, for debugging; the window draws <see cref="Live"/> each frame and an expired line
/// is dropped the next time lines are added or read.
/// </summary>
public sealed class DebugLines
{
    /// <summary>One line: its ends, colour and the game time after which it is gone.</summary>
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color, float Until);

    private readonly List<Line> _lines = new();
    private readonly GameTime _time;

    internal DebugLines(GameTime time) => _time = time;

    /// <summary>The lines still showing.</summary>
    public IReadOnlyList<Line> Live
    {
        get
        {
            Expire();
            return _lines;
        }
    }

    /// <summary>Shows a line from <paramref name="from"/> to <paramref name="to"/> for <paramref name="duration"/> seconds of game time.</summary>
    public void Add(Vector3 from, Vector3 to, Color color, float duration)
    {
        Expire();
        _lines.Add(new Line(from, to, color, _time.Time + Math.Max(0f, duration)));
    }

    private void Expire()
    {
        var now = _time.Time;
        var kept = 0;
        for (var i = 0; i < _lines.Count; i++)
            if (_lines[i].Until >= now) _lines[kept++] = _lines[i];
        _lines.RemoveRange(kept, _lines.Count - kept);
    }
}
