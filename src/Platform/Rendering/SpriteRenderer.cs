using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>Draws a <see cref="Sprite"/> in the object's x-y plane, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private bool _flipX, _flipY;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Mirrors the image about the pivot's vertical line.</summary>
    public bool FlipX { get => _flipX; set => _flipX = value; }

    /// <summary>Mirrors the image about the pivot's horizontal line.</summary>
    public bool FlipY { get => _flipY; set => _flipY = value; }

    /// <summary>Whether the sprite masks in view cut this sprite.</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            if (_sprite == null) return default;
            var b = _sprite.Bounds;
            var c = b.Center;
            return new Bounds(new Vector3(_flipX ? -c.X : c.X, _flipY ? -c.Y : c.Y, 0f), b.Size);
        }
    }
}
