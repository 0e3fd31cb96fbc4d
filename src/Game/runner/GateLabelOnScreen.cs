using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Keeps a gate's number inside the screen: when the number would run past the left or right edge, it slides along its
/// gate towards the middle of the screen, never beyond the gate's own width; otherwise it rests in the gate's middle.
/// </summary>
public class GateLabelOnScreen : Script
{
    /// <summary>Width of one glyph of the gate font (a bold face) as a share of the line height; a little generous.</summary>
    private const float GlyphWidthShare = 0.7f;

    public TextMesh? label;

    /// <summary>Half the gate's width, in its own units: how far from its middle the number may go.</summary>
    public float halfWidth;

    /// <summary>Clear space kept at the screen's sides, as a share of its width.</summary>
    public float marginShare = 0.02f;

    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private bool _hasRest;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || label is not { IsAlive: true }) return;
        var t = label.Transform;
        if (!_hasRest)
        {
            _rest = t.LocalPosition;
            _hasRest = true;
        }
        t.LocalPosition = _rest + new Vector3(Shift(camera, t), 0f, 0f);
    }

    /// <summary>How far along the gate the number must slide to stay on screen; 0 when it fits where it rests.</summary>
    private float Shift(Camera camera, Transform text)
    {
        var gate = Transform;
        var centre = gate.TransformPoint(_rest);
        var at = camera.WorldToScreenPoint(centre);
        if (at.Z <= 0f) return 0f;
        var pixelsPerUnit = camera.WorldToScreenPoint(centre + gate.Right).X - at.X;
        if (MathF.Abs(pixelsPerUnit) < 1e-4f) return 0f;
        var halfText = label!.Text.Length * label.CharacterSize * GlyphWidthShare / 2f;
        var halfTextPixels = MathF.Abs(pixelsPerUnit) * halfText;
        var width = (GameHost.Current?.Screen.Width ?? 0);
        var margin = width * marginShare;
        var shiftPixels = 0f;
        if (at.X + halfTextPixels > width - margin) shiftPixels = width - margin - (at.X + halfTextPixels);
        else if (at.X - halfTextPixels < margin) shiftPixels = margin - (at.X - halfTextPixels);
        var room = MathF.Max(0f, halfWidth - halfText);
        return Math.Clamp(shiftPixels / pixelsPerUnit, -room, room);
    }
}
