/*
 * Holds one tint per control state and picks the one to draw with, scaled by a shared multiplier.
 * Callers normally start from the preset and change fields on their own copy, since a
 * zero-initialised block has a multiplier of 0.
 */
namespace SkyCrowd.Platform;

/// <summary>The tint of a control in each of its states, times <see cref="ColorMultiplier"/>.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };

    /// <summary>
    /// The multiplier applies to whichever arm was chosen, not just the last; a state without its
    /// own arm uses the normal colour.
    /// </summary>
    public readonly Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    } * ColorMultiplier;

    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor &&
        DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    /// <summary>
    /// Combines the same five fields that Equals compares; a new field belongs in both, so equal
    /// blocks keep equal hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, DisabledColor, ColorMultiplier);
}
