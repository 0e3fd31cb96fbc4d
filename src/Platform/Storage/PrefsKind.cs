namespace SkyCrowd.Platform;

/// <summary>The kind of a stored setting. A value is read back only as the kind it was written as.</summary>
public enum PrefsKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
