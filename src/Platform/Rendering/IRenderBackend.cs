namespace SkyCrowd.Platform;

/// <summary>What draws cameras: the window's device renderer, or <see cref="HeadlessRenderBackend"/> without a window.</summary>
public interface IRenderBackend
{
    /// <summary>
    /// Draws the scene as <paramref name="camera"/> sees it into its target texture (writing the pixels back into
    /// <see cref="RenderTexture.Pixels"/>) or onto the screen.
    /// </summary>
    void DrawCamera(Camera camera, GraphicsDevice graphics);

    /// <summary>Copies what the screen shows now into <paramref name="into"/>, which has the screen's size.</summary>
    void ReadScreen(RenderTexture into);
}
