namespace SkyCrowd.Platform;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that a transition consumes when it fires.</summary>
    Trigger = 9,
}
