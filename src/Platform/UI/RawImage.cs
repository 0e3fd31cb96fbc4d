namespace SkyCrowd.Platform;

/// <summary>A texture drawn in the rectangle, the part of it given by <see cref="UvRect"/>, tinted by the colour.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates 0..1.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture? MainTexture => Texture;
}
