using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The finish platform in steps along the track: <see cref="steps"/> zones of equal depth from <see cref="nearZ"/> to
/// <see cref="farZ"/> (local to this object), paying ×1 in the nearest and ×<see cref="steps"/> in the farthest. A follower
/// that lands short of the platform counts in the first zone, one beyond it in the last.
/// </summary>
public class FinishZones : Script
{
    public int steps = 5;
    public float nearZ;
    public float farZ;

    /// <summary>The multiplier of the zone under a world point: 1 to <see cref="steps"/>.</summary>
    public int MultiplierAt(System.Numerics.Vector3 worldPosition)
    {
        if (steps <= 1 || farZ <= nearZ) return 1;
        var z = worldPosition.Z - Transform.Position.Z;
        var zone = (int)MathF.Floor((z - nearZ) / ((farZ - nearZ) / steps));
        return Math.Clamp(zone, 0, steps - 1) + 1;
    }
}
