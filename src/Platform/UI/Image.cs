namespace SkyCrowd.Platform;

/// <summary>
/// A sprite drawn in the rectangle, tinted by its colour; without a sprite, a plain rectangle of the colour. The window
/// draws <see cref="ActiveSprite"/> as <see cref="Type"/> says; a filled image shows <see cref="FillAmount"/> of it,
/// grown by <see cref="FillMethod"/> from <see cref="FillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Which edge or corner the fill starts from (see <see cref="Platform.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>For radial fills: clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part of the image shown when filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite != null) RectTransform.SizeDelta = sprite.Rect.Size;
    }
}
