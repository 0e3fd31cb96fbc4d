using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// One joint of a small chain solver: it follows a leading bone at a fixed step, keeps its distance to its parent bone
/// and turns to look at the leading bone. Its world rotation is mirrored every frame for the inspector.
/// </summary>
public class Bone : Script
{
    /// <summary>A quaternion's four parts as plain fields.</summary>
    [Serializable]
    public sealed record V4(float x, float y, float z, float w);

    public Vector3 myRotation;
    public Vector3 eulerAngle;
    public Quaternion quaternion = Quaternion.Identity;
    public V4 quat = new(0f, 0f, 0f, 1f);
    public Transform? leadingBone;
    public Transform? parentBone;
    public float leadingBoneDistance;
    public float parentBoneDistance;
    public bool isFixedPosition;
    public bool isLimitedRotation;
    public Vector3 rotationLimitMin;
    public Vector3 rotationLimitMax;
    public Vector3 priorityPos;

    [DevCommand]
    public void Init()
    {
        if (leadingBone != null) leadingBoneDistance = Vector3.Distance(Transform.Position, leadingBone.Position);
        if (parentBone != null) parentBoneDistance = Vector3.Distance(Transform.Position, parentBone.Position);
    }

    protected override void Update()
    {
        var rotation = Transform.Rotation;
        eulerAngle = Quat.ToEuler(rotation);
        quaternion = rotation;
        quat = new V4(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public void DoUpdate()
    {
        if (leadingBone != null && !isFixedPosition)
        {
            var step = Direction(leadingBone.Position - Transform.Position) * leadingBoneDistance;
            Transform.Position += step;
            priorityPos = Transform.Position + step;
        }
        if (parentBone != null)
        {
            var fromParent = Direction(Transform.Position - parentBone.Position);
            Transform.Position = parentBone.Position + fromParent * parentBoneDistance;
        }
        // Without a leading bone there is nothing to look at.
        if (leadingBone != null && (leadingBone.Position - Transform.Position).LengthSquared() > 1e-10f)
            Transform.Rotation = Quat.LookRotation(leadingBone.Position - Transform.Position);
    }

    private static Vector3 Direction(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
