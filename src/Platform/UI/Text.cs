namespace SkyCrowd.Platform;

/// <summary>
/// A label: <see cref="Content"/> drawn in the rectangle in the colour, <see cref="FontSize"/> canvas units high (times
/// <see cref="Graphic.PixelScale"/> in pixels), placed by <see cref="Alignment"/>. The window uses its own font.
/// </summary>
public class Text : Graphic
{
    private string _content = "";

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The font size in screen pixels.</summary>
    public float PixelFontSize => FontSize * PixelScale;
}
