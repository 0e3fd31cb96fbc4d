using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// The game started at the painting board on a headless host (fixed 1/64 s clock), with a pointer that drags over the
/// board or clicks the buttons, and the pieces of the scene tests look at.
/// </summary>
public sealed class PaintBoard : IDisposable
{
    public readonly GameSession Session;

    public PaintBoard(bool autoplay = false)
    {
        var host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        Session = GameSession.Start(host, new GameSessionOptions { StartScene = PaintSceneBuilder.Name, Autoplay = autoplay });
        Host.Step();
    }

    public GameHost Host => Session.Host;
    public SpritePainter Painter => Host.Scene.FindObjectOfType<SpritePainter>()!;
    public Camera MainCamera => Host.Graphics.MainCamera!;
    public Transform Board => Host.Scene.FindObject("Board")!.Transform;
    public RenderTexture PaintRT => Painter.paintRT!;
    public RenderTexture MaskRT => Host.Scene.FindObject("Mask Camera")!.GetComponent<Camera>()!.TargetTexture!;
    public Material SavedMaterial => Painter.baseMaterial!;
    public Text Status => Host.Scene.FindObject("Status")!.GetComponent<Text>()!;

    /// <summary>Where texture coordinate (<paramref name="u"/>, <paramref name="v"/>) of the board shows on the screen.</summary>
    public Vector2 OnBoard(float u, float v)
    {
        var world = Board.TransformPoint(new Vector3(u - 0.5f, v - 0.5f, 0f));
        var screen = MainCamera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="frames"/> frames and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            Host.Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Host.Step();
        }
        Host.Input.FeedPointer(to, false);
        Host.Step();
    }

    /// <summary>Clicks the middle of the named button.</summary>
    public void Click(string button)
    {
        var rect = ((RectTransform)Host.Scene.FindObject(button)!.Transform).ScreenRect;
        var point = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Host.Input.FeedPointer(point, true);
        Host.Step();
        Host.Input.FeedPointer(point, false);
        Host.Step();
    }

    /// <summary>The painting's pixel at texture coordinate (<paramref name="u"/>, <paramref name="v"/>).</summary>
    public Color32 Painted(float u, float v) =>
        PaintRT.Pixels[(int)(v * PaintSceneBuilder.CanvasPixels) * PaintSceneBuilder.CanvasPixels + (int)(u * PaintSceneBuilder.CanvasPixels)];

    public void Dispose() => Session.Dispose();
}
