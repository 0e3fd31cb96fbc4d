/*
 * Pushes look-at and limb goal settings from public fields into an animator. Awake finds the
 * animator and turns its IK pass on, Update copies the rotation source into a stored quaternion,
 * and OnAnimatorIK hands the enabled settings over during the pass. Each group of settings has its
 * own switch, so one can be driven without the others.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Forwards look-at and limb goal settings to an animator during its inverse-kinematics pass.</summary>
public class IKTest : Script, IAnimatorIK
{
    public Animator? animator;
    public bool isSetLookAtWeight;
    public float setLookAtWeight_weight = 1f;
    public float setLookAtWeight_body;
    public float setLookAtWeight_head = 1f;
    public float setLookAtWeight_eyes;
    public bool isSetLookRotation;
    public Transform? lookAtTarget;
    public bool isSetIKPositionWeight;
    public AvatarIKGoal goal = AvatarIKGoal.RightHand;
    public float goalValue = 1f;
    public Transform? goalTarget;
    public bool isSetIKRotationWeight;
    public float rotationValue = 1f;
    public Transform? rotationTr;
    public Quaternion quaternion = Quaternion.Identity;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator != null) animator.IKPass = true;
    }

    protected override void Update()
    {
        // Without a source transform the quaternion keeps its last value, so a rotation set
        // directly in the field is used as it stands.
        if (rotationTr != null) quaternion = rotationTr.Rotation;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (isSetLookAtWeight) animator.SetLookAtWeight(setLookAtWeight_weight, setLookAtWeight_body, setLookAtWeight_head, setLookAtWeight_eyes);
        if (isSetLookRotation && lookAtTarget != null) animator.SetLookAtPosition(lookAtTarget.Position);
        if (isSetIKPositionWeight)
        {
            animator.SetIKPositionWeight(goal, goalValue);
            // The weight is set even without a target; only the position call is skipped then.
            if (goalTarget != null) animator.SetIKPosition(goal, goalTarget.Position);
        }
        if (isSetIKRotationWeight)
        {
            animator.SetIKRotationWeight(goal, rotationValue);
            animator.SetIKRotation(goal, quaternion);
        }
    }
}
