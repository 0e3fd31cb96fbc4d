using Raylib_cs;
using SkyCrowd.Platform;
using Color = Raylib_cs.Color;

namespace SkyCrowd.Desktop;

/// <summary>
/// A desktop has no vibration motor, so a haptic pulse shows as a brief glow along the window's edges: a thin faint one
/// for light pulses (taps, selections), a slightly wider one for medium and heavier ones. Both stay soft and warm, so the
/// glow reads as a touch of feedback rather than a fault of the picture.
/// </summary>
internal sealed class HapticFlash
{
    private const float Duration = 0.18f;
    private float _left;
    private bool _strong;

    public void Pulse(Haptics.Pulse pulse)
    {
        var strong = pulse.Kind is not (HapticKind.LightImpact or HapticKind.Selection or HapticKind.SoftImpact);
        // A strong pulse is not cut short by a light one that follows it.
        if (_left > 0f && _strong && !strong) return;
        _strong = strong;
        _left = Duration;
    }

    public void Draw(float deltaTime, int width, int height)
    {
        if (_left <= 0f) return;
        var fade = _left / Duration;
        _left -= deltaTime;
        var thickness = (int)(Math.Min(width, height) * (_strong ? 0.02f : 0.012f));
        var alpha = (byte)(fade * fade * (_strong ? 70 : 40));
        var edge = new Color(255, 236, 190, (int)alpha);
        var clear = new Color(255, 236, 190, 0);
        Raylib.DrawRectangleGradientV(0, 0, width, thickness, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - thickness, width, thickness, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, thickness, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - thickness, 0, thickness, height, clear, edge);
    }
}
