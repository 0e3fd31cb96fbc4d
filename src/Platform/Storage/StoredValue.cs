namespace SkyCrowd.Platform;

/// <summary>
/// What a key holds, read whatever its kind, so that a value written by hand or by another program can be checked
/// before the game trusts it.
/// </summary>
/// <param name="Kind">The kind recorded with the value; an edited file may record none of the known kinds.</param>
/// <param name="Value">The value as stored: a long, a double, a string, a byte array, or null.</param>
public readonly record struct StoredValue(PrefsKind Kind, object? Value)
{
    /// <summary>True when both hold the same kind and the same value, byte arrays compared by content.</summary>
    public bool SameAs(StoredValue other) =>
        Kind == other.Kind && (Value is byte[] a && other.Value is byte[] b ? a.AsSpan().SequenceEqual(b) : Equals(Value, other.Value));
}
