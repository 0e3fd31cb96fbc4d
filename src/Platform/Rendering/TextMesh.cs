namespace SkyCrowd.Platform;

/// <summary>
/// A line of text standing in the world, centred on the object in its x-y plane and read from the object's back (as a
/// camera looking along the object's forward sees it). The window draws it with its user-interface font.
/// </summary>
public sealed class TextMesh : Component
{
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float CharacterSize { get; set; } = 1f;

    /// <summary>A rim drawn around each letter so the text reads over any background; none while transparent.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
}
