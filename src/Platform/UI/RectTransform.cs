namespace SkyCrowd.Platform;

/// <summary>The transform of a user-interface element, laid out in its parent's rectangle.</summary>
public class RectTransform : Transform
{
}
