namespace SkyCrowd.Platform;

/// <summary>
/// A write to the stored settings failed for a reason outside the game (the disk is full, the file became read-only,
/// the device failed). The write is not stored; everything written before it stays. The run cannot go on safely.
/// </summary>
public sealed class StorageFailedException : IOException
{
    public StorageFailedException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
