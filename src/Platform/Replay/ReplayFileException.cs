namespace SkyCrowd.Platform;

/// <summary>A replay file that cannot be played: damaged, cut short, or recorded by another version of the game.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message)
    {
    }
}
