using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The rig station's buttons: hands the visible rig's right arm to physics and takes it back, and switches the pose copy
/// between a plain copy, a constant blend weight and the weight by distance.
/// </summary>
public class WorkshopRig : Script
{
    public QAnimator? qAnimator;
    public Rigidbody? armBody;
    public float blendWeight = 0.12f;

    /// <summary>The arm's bones, released and caught together so the arm moves as one piece.</summary>
    public List<Transform> armBones = new();

    [DevCommand]
    public void ReleaseArm() => SetArmControlled(false);

    [DevCommand]
    public void CatchArm() => SetArmControlled(true);

    private void SetArmControlled(bool controlled)
    {
        if (qAnimator == null) return;
        foreach (var pair in qAnimator.controllableBones)
            if (pair.tr != null && armBones.Contains(pair.tr)) pair.isControlledByAnimation = controlled;
        if (armBody is not { IsAlive: true }) return;
        armBody.IsKinematic = controlled;
        armBody.Velocity = Vector3.Zero;
        armBody.AngularVelocity = Vector3.Zero;
    }

    [DevCommand]
    public void BlendByWeight() => Blend(true, false);

    [DevCommand]
    public void BlendByDistance() => Blend(true, true);

    [DevCommand]
    public void CopyPose() => Blend(false, false);

    private void Blend(bool useWeight, bool byDistance)
    {
        if (qAnimator == null) return;
        qAnimator.isUseWeight = useWeight;
        qAnimator.isUseWeightDistanceBased = byDistance;
        qAnimator.weight = blendWeight;
    }
}
