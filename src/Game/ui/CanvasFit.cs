using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Keeps the whole portrait layout on screen at any aspect: a screen wider than the canvas's reference shape (landscape,
/// or a squat small window) scales the canvas by its height, a taller one by its width, so the start button, the upgrade
/// cards and the crowd keep the places they have on a phone and never run into each other.
/// </summary>
public class CanvasFit : Script
{
    public Canvas? canvas;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (canvas == null) return;
        var screen = (SceneObject.Scene?.Host ?? GameHost.Current)?.Screen;
        if (screen == null || screen.Height <= 0) return;
        var reference = canvas.ReferenceResolution;
        var wider = (float)screen.Width / screen.Height >= reference.X / reference.Y;
        canvas.MatchWidthOrHeight = wider ? 1f : 0f;
    }
}
