using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// The F3 panel: frame time, draw calls, crowd size and game state. The lines are rebuilt a few times a second, not
/// every frame, so showing it costs next to nothing.
/// </summary>
internal sealed class DebugOverlay
{
    private readonly StringBuilder _text = new();
    private string _shown = "";
    private double _frameMs;
    private float _sinceRefresh = float.MaxValue;

    public bool Visible { get; set; }

    /// <summary>Smoothed milliseconds per frame, measured whether or not the panel shows.</summary>
    public double FrameMilliseconds => _frameMs;

    public void Measure(double frameSeconds)
    {
        var ms = frameSeconds * 1000.0;
        _frameMs = _frameMs == 0 ? ms : _frameMs * 0.9 + ms * 0.1;
    }

    public void Draw(UiFont font, FrameStats stats, GameHost host, float deltaTime)
    {
        if (!Visible) return;
        _sinceRefresh += deltaTime;
        if (_sinceRefresh >= 0.25f)
        {
            _sinceRefresh = 0f;
            var crowd = PositionSpaceSystem.Instance is { IsAlive: true } crowdSystem ? crowdSystem.countFollowers : 0;
            var state = MainData.Instance?.gameState.ToString() ?? "-";
            _text.Clear();
            _text.Append(CultureInfo.InvariantCulture, $"frame {_frameMs:F1} ms ({(_frameMs > 0 ? 1000.0 / _frameMs : 0):F0} fps)\n");
            _text.Append(CultureInfo.InvariantCulture, $"draw calls {stats.DrawCalls} ({stats.Instances} instanced), triangles {stats.Triangles}\n");
            _text.Append(CultureInfo.InvariantCulture, $"crowd {crowd}\n");
            _text.Append(CultureInfo.InvariantCulture, $"state {state}\n");
            _text.Append(CultureInfo.InvariantCulture, $"frame #{host.Time.FrameCount}");
            _shown = _text.ToString();
        }
        var size = Math.Max(14f, host.Screen.Height / 48f);
        var extent = font.Measure(_shown, size);
        Raylib.DrawRectangle(6, 6, (int)extent.X + 16, (int)extent.Y + 12, new Raylib_cs.Color(0, 0, 0, 170));
        font.Draw(_shown, new Vector2(14, 12), size, new Raylib_cs.Color(230, 255, 230, 255));
    }
}
