using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Reads the screen into a texture once the main camera has drawn its next frame.</summary>
internal static class ScreenGrab
{
    /// <summary>
    /// Calls <paramref name="done"/> with the screen, RGB at 8 bits a channel, after the main camera's next render; false,
    /// with a warning, when there is no main camera to wait for.
    /// </summary>
    public static bool AfterNextRender(Action<Texture2D> done)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("No main camera to take the screen from");
            return false;
        }
        void Grab(Camera c)
        {
            c.OnPostRender -= Grab;
            var screen = GameHost.Current!.Screen;
            var texture = new Texture2D(screen.Width, screen.Height, TextureFormat.RGB24, false);
            texture.ReadPixels(new Rect(0, 0, screen.Width, screen.Height), 0, 0);
            texture.Apply();
            done(texture);
        }
        camera.OnPostRender += Grab;
        return true;
    }
}
