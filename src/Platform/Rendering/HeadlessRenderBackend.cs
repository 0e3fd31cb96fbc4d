namespace SkyCrowd.Platform;

/// <summary>
/// Draws without a window: a camera with a solid-colour or sky clear fills its target texture with its background
/// colour, and an orthographic camera with a target texture then composites its sprites into it on the CPU
/// (<see cref="SpriteCompositor"/>), so painted pictures are real pixels. The screen reads back as the clear colour of
/// the last camera that drew onto it (black before any).
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly SpriteCompositor _sprites = new();
    private Color _screenColor = Color.Black;

    public void DrawCamera(Camera camera, GraphicsDevice graphics)
    {
        var target = camera.TargetTexture;
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            if (target != null) target.Fill(camera.BackgroundColor);
            else _screenColor = camera.BackgroundColor;
        }
        if (target != null && target.IsCreated && camera.Orthographic) _sprites.Draw(camera);
    }

    public void ReadScreen(RenderTexture into) => Array.Fill(into.Pixels, (Color32)_screenColor);
}
