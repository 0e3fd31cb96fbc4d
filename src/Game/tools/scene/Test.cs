/*
 * Pressing space asks ScreenGrab for the next rendered frame, and Show later receives the texture,
 * greys it in place and hands it to whichever targets are set.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>On the space key, shows the screen in grey on a renderer and an image.</summary>
public class Test : Script
{
    private bool grab;
    public Renderer? m_Display;
    public Image? image;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Space) || grab) return;
        // Holds the returned result, so an accepted request blocks further presses until Show
        // clears the flag.
        grab = ScreenGrab.AfterNextRender(Show);
    }

    private void Show(Texture2D texture)
    {
        grab = false;
        var pixels = texture.GetPixels();
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // Plain average with equal weights: 0.9, 0.6 and 0.3 give 0.6; alpha is kept.
            var grey = (p.r + p.g + p.b) / 3f;
            pixels[i] = new Color(grey, grey, grey, p.a);
        }
        texture.SetPixels(pixels);
        texture.Apply();
        if (m_Display?.Material is { } material) material.MainTexture = texture;
        if (image != null) image.OverrideSprite = Sprite.Create(texture, new Rect(0, 0, 1080, 1920), new Vector2(0.5f, 0.5f));
    }
}
