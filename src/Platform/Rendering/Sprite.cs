using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>A rectangle of a texture drawn as a flat image, placed by its pivot; <see cref="PixelsPerUnit"/> sets its world size.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    /// <param name="texture">The image.</param>
    /// <param name="rect">The part of the texture, in pixels from its lower-left corner.</param>
    /// <param name="pivot">The sprite's origin as a fraction of <paramref name="rect"/>: (0.5, 0.5) is its centre.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit.</param>
    /// <param name="border">Left, bottom, right, top edges in pixels that stay unstretched when sliced.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} is not inside the {texture.Width} x {texture.Height} texture \"{texture.Name}\".");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }

    /// <summary>The origin as a fraction of <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The origin in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 PivotPixels => Pivot * Rect.Size;

    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>The sprite's extent in its own units, relative to the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Rect.Size / PixelsPerUnit;
            var centre = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>Texture coordinates (0..1) of the rectangle: lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) UvRect =>
        (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height), new Vector2(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height));

    public override string ToString() => $"Sprite \"{Name}\" {Rect}";
}
