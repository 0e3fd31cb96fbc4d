using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The inverse-kinematics pass: with <see cref="IKPass"/> set, after each frame's pose the components of the animator's
/// object that implement <see cref="IAnimatorIK"/> set look-at and limb goals, and the animator bends the rig towards
/// them by their weights. The rig names its bones for the pass: a head for the look-at, and for each limb its end bone,
/// whose parent and grandparent are the limb's middle and root joints (a two-bone chain).
/// </summary>
public sealed partial class Animator
{
    private const int GoalCount = 4;

    [NonSerialized] private IAnimatorIK[]? _ikListeners;
    [NonSerialized] private readonly Transform?[] _ikBones = new Transform?[GoalCount];
    [NonSerialized] private readonly Vector3[] _ikPositions = new Vector3[GoalCount];
    [NonSerialized] private readonly float[] _ikPositionWeights = new float[GoalCount];
    [NonSerialized] private readonly Quaternion[] _ikRotations = new Quaternion[GoalCount];
    [NonSerialized] private readonly float[] _ikRotationWeights = new float[GoalCount];
    [NonSerialized] private Vector3 _lookAt;
    [NonSerialized] private float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes;

    /// <summary>Runs the inverse-kinematics pass each frame; off by default, so a crowd of animators pays nothing for it.</summary>
    public bool IKPass
    {
        get => _ikPass;
        set
        {
            Stir();
            _ikPass = value;
        }
    }

    private bool _ikPass;

    /// <summary>The bone the look-at turns.</summary>
    public Transform? LookAtBone { get; set; }

    /// <summary>The bone the look-at's body weight turns (the chest), turned before the head.</summary>
    public Transform? LookAtBodyBone { get; set; }

    public void SetIKBone(AvatarIKGoal goal, Transform? end) => _ikBones[(int)goal] = end;

    public Transform? GetIKBone(AvatarIKGoal goal) => _ikBones[(int)goal];

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBody = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHead = Math.Clamp(headWeight, 0f, 1f);
        _lookEyes = Math.Clamp(eyesWeight, 0f, 1f);
    }

    public void SetLookAtPosition(Vector3 position) => _lookAt = position;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ikPositionWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ikPositions[(int)goal] = position;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ikRotationWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ikRotations[(int)goal] = rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeights[(int)goal];

    /// <summary>Forgets who sets the goals, so components added since are asked too.</summary>
    public void RefreshIKListeners() => _ikListeners = null;

    private void RunIK()
    {
        if (!IKPass) return;
        _ikListeners ??= SceneObject.GetComponents<IAnimatorIK>();
        foreach (var listener in _ikListeners)
            if (listener is not Component { IsAlive: false }) listener.OnAnimatorIK(0);
        // Limbs first: a limb's root may carry the head, which then turns last to its target.
        for (var goal = 0; goal < GoalCount; goal++) Reach(goal);
        if (_lookWeight > 0f)
        {
            Look(LookAtBodyBone, _lookWeight * _lookBody);
            Look(LookAtBone, _lookWeight * _lookHead);
        }
    }

    private void Look(Transform? bone, float weight)
    {
        if (bone == null || weight <= 0f) return;
        var to = _lookAt - bone.Position;
        if (to.LengthSquared() < 1e-10f) return;
        var turn = Quat.FromToRotation(Vector3.Transform(Vec3.Forward, bone.Rotation), Vector3.Normalize(to));
        bone.Rotation = Quaternion.Normalize(Quat.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation);
    }

    /// <summary>Bends a two-bone limb so its end moves towards the goal by the position weight, then turns the end by the rotation weight.</summary>
    private void Reach(int goal)
    {
        var end = _ikBones[goal];
        if (end == null) return;
        var weight = _ikPositionWeights[goal];
        if (weight > 0f && end.HasParent && end.Parent.HasParent)
        {
            var middle = end.Parent;
            var root = middle.Parent;
            var target = Vector3.Lerp(end.Position, _ikPositions[goal], weight);
            var upper = (middle.Position - root.Position).Length();
            var lower = (end.Position - middle.Position).Length();
            var toTarget = target - root.Position;
            var reach = Math.Clamp(toTarget.Length(), MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);
            if (upper > 1e-5f && lower > 1e-5f && toTarget.LengthSquared() > 1e-10f)
            {
                // Bend the middle joint to the angle that makes the chain as long as the reach, then aim the chain.
                var bendNormal = Vector3.Cross(middle.Position - root.Position, end.Position - middle.Position);
                if (bendNormal.LengthSquared() < 1e-10f) bendNormal = Vector3.Cross(toTarget, Vec3.Up);
                if (bendNormal.LengthSquared() < 1e-10f) bendNormal = Vec3.Right;
                bendNormal = Vector3.Normalize(bendNormal);
                var current = Vec3.Angle(root.Position - middle.Position, end.Position - middle.Position);
                var wanted = MathF.Acos(Math.Clamp((upper * upper + lower * lower - reach * reach) / (2f * upper * lower), -1f, 1f)) * Mathf.Rad2Deg;
                middle.Rotation = Quaternion.Normalize(Quat.AngleAxis(current - wanted, bendNormal) * middle.Rotation);
                var aim = Quat.FromToRotation(end.Position - root.Position, toTarget);
                root.Rotation = Quaternion.Normalize(aim * root.Rotation);
            }
        }
        var turn = _ikRotationWeights[goal];
        if (turn > 0f) end.Rotation = Quat.Slerp(end.Rotation, _ikRotations[goal], turn);
    }
}
