namespace SkyCrowd.Platform;

/// <summary>
/// A shape that masks sprites: it is not drawn itself, but where its sprite's alpha reaches <see cref="AlphaCutoff"/>
/// it lets through the sprite renderers that are visible inside masks (and hides those visible outside them).
/// </summary>
public sealed class SpriteMask : Renderer
{
    private float _alphaCutoff = 0.2f;

    public Sprite? Sprite { get; set; }

    /// <summary>Alpha from which a pixel of the mask's sprite counts as covered, 0..1.</summary>
    public float AlphaCutoff { get => _alphaCutoff; set => _alphaCutoff = Math.Clamp(value, 0f, 1f); }

    public override Bounds LocalBounds => Sprite?.Bounds ?? default;
}
