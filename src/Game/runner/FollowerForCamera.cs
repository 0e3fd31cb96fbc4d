using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The camera-follow anchor: trails the hero with its start offset and rolls with the steering.</summary>
public class FollowerForCamera : BaseMovement
{
    public float maxRotation;

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive) return;
        var direction = PositionSpaceSystem.Instance?.movement?.smoothnesDirection ?? 0f;
        Follow(target.Position, Roll(direction));
    }

    /// <summary>The roll for a steering direction: about −maxRotation degrees to the right, +maxRotation to the left, none at 0.</summary>
    public Quaternion Roll(float direction)
    {
        var q = Transform.LocalRotation;
        if (q.Z < maxRotation || q.Z > 360f - maxRotation)
        {
            if (direction > 0f) return Quat.Euler(q.X, q.Y, q.Z - maxRotation);
            if (direction < 0f) return Quat.Euler(q.X, q.Y, q.Z + maxRotation);
        }
        return Quaternion.Identity;
    }
}
