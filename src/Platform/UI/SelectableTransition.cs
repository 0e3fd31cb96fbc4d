namespace SkyCrowd.Platform;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None = 0,

    /// <summary>The target graphic's tint is the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint = 1,
}
