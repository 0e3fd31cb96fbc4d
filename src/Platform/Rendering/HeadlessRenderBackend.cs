namespace SkyCrowd.Platform;

/// <summary>
/// Draws nothing but clears: a camera with a solid-colour or sky clear fills its target texture with its background
/// colour, and the screen reads back as the clear colour of the last camera that drew onto it (black before any).
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private Color _screenColor = Color.Black;

    public void DrawCamera(Camera camera, GraphicsDevice graphics)
    {
        if (camera.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return;
        var target = camera.TargetTexture;
        if (target != null) target.Fill(camera.BackgroundColor);
        else _screenColor = camera.BackgroundColor;
    }

    public void ReadScreen(RenderTexture into) => Array.Fill(into.Pixels, (Color32)_screenColor);
}
