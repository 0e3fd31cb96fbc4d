using System.Numerics;
using SkiaSharp;
using SkyCrowd.Platform;
using Svg.Skia;

namespace SkyCrowd.Game;

/// <summary>
/// The game's pictures: vector drawings in <c>content/icons/*.svg</c>, rasterised once at start into sprites of
/// <see cref="Size"/> pixels. A drawing that is missing or cannot be read is reported once and has no sprite, so its
/// image stays a plain coloured shape.
/// </summary>
public sealed class IconLibrary
{
    public const int Size = 192;

    public const string Coin = "coin";
    public const string Gear = "gear";
    public const string Chest = "chest";
    public const string Crowd = "crowd";
    public const string Speed = "speed";
    public const string Income = "income";
    public const string CoinStack = "coinstack";

    private static readonly string[] Names = [Coin, Gear, Chest, Crowd, Speed, Income, CoinStack];

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "icons");

    /// <summary>Rasterises every drawing of <paramref name="folder"/> (by default the game's own).</summary>
    public static IconLibrary Load(string? folder = null)
    {
        var library = new IconLibrary();
        folder ??= DefaultFolder;
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".svg");
            try
            {
                library._sprites[name] = Rasterise(name, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Xml.XmlException
                                          or ArgumentException or InvalidOperationException)
            {
                Log.Error($"Icon {name} not drawn from {path}: {e.Message}");
            }
        }
        return library;
    }

    /// <summary>The sprite of a drawing, or null when it could not be made.</summary>
    public Sprite? this[string name] => _sprites.GetValueOrDefault(name);

    private static Sprite Rasterise(string name, string path)
    {
        if (!File.Exists(path)) throw new IOException("no such file");
        using var svg = new SKSvg();
        var picture = svg.Load(path) ?? throw new InvalidDataException("not a drawing");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the drawing is empty");

        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var scale = Math.Min(Size / bounds.Width, Size / bounds.Height);
            canvas.Translate((Size - bounds.Width * scale) / 2f, (Size - bounds.Height * scale) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        // Skia's rows run top down; the texture's run bottom up.
        var bytes = bitmap.GetPixelSpan();
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var at = ((Size - 1 - y) * Size + x) * 4;
            pixels[y * Size + x] = new Color32(bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]);
        }
        var texture = new Texture2D(Size, Size) { Name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
