namespace SkyCrowd.Game;

/// <summary>What a visible bone copies from its animated bone; -1 (every flag, as an editor writes it) means all four.</summary>
[Flags]
public enum SyncTypes
{
    Position = 1,
    Rotation = 2,
    Scale = 4,
    ActiveState = 8,
}
