using Raylib_cs;
using StbImageWriteSharp;

namespace SkyCrowd.Desktop;

/// <summary>Writes what the window shows right now (everything drawn so far this frame) as a PNG file.</summary>
internal static unsafe class ScreenCapture
{
    public static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) throw new IOException("The screen could not be read.");
        var rgb = new byte[w * h * 3];
        // Rows arrive top first, as PNG keeps them; the alpha channel of a window means nothing, so it is dropped.
        for (int i = 0, o = 0; i < w * h; i++)
        {
            rgb[o++] = pixels[i * 4];
            rgb[o++] = pixels[i * 4 + 1];
            rgb[o++] = pixels[i * 4 + 2];
        }
        Raylib.MemFree(pixels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, file);
    }
}
