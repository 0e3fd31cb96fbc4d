using System.Numerics;
using Raylib_cs;

namespace SkyCrowd.Desktop;

/// <summary>
/// The font every text is drawn with: DejaVu Sans Bold shipped beside the executable (its licence is in the same folder),
/// else a system TrueType font (DejaVu Sans, else any sans font under the usual font folders), rasterised large so it
/// stays sharp when scaled, or raylib's own font when none is found.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int RasterSize = 96;

    private static readonly string[] Preferred =
    [
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly Utf8Text _utf8 = new();
    private readonly bool _owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>The font file in use, or "raylib" for the built-in font.</summary>
    public string Source { get; }

    /// <summary>The pixel height the glyphs were rasterised at.</summary>
    public float BaseSize => Font.BaseSize;

    public static UiFont Load()
    {
        var path = Find();
        if (path != null)
        {
            // Latin-1 plus the signs gates and prices use (× ÷ − € …).
            var codepoints = new int[224 + 6];
            for (var i = 0; i < 224; i++) codepoints[i] = 32 + i;
            codepoints[224] = 0x2212;
            codepoints[225] = 0x20AC;
            codepoints[226] = 0x2026;
            codepoints[227] = 0x2022;
            codepoints[228] = 0x2190;
            codepoints[229] = 0x2192;
            var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, owned: true, path);
            }
        }
        return new UiFont(Raylib.GetFontDefault(), owned: false, "raylib");
    }

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = _utf8.Encode(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws with the top-left corner at <paramref name="position"/> (raylib's 2D space, y down).</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = _utf8.Encode(text)) Raylib.DrawTextEx(Font, (sbyte*)p, position, size, Spacing(size), color);
    }

    public static float Spacing(float size) => size / 24f;

    private static string? Find()
    {
        foreach (var path in Preferred)
            if (File.Exists(path)) return path;
        foreach (var folder in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
                    if (file.Contains("Sans", StringComparison.OrdinalIgnoreCase)) return file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
