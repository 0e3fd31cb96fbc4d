/*
 * Moves a transform toward a target pose, one step per call of Follow. Start measures the offset
 * to the target once, and Follow adds it to the position it is given. For position and then
 * rotation, a goal is built that differs from the current pose only on the followed axes, and the
 * calculation mode decides how far to go toward it. Follow uses the pose passed in by its caller;
 * the target field serves only to measure the offset.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Smoothed following of a target transform: the shared base of the camera rig and the camera-follow anchor.</summary>
public class BaseMovement : Script
{
    public Transform? target;
    public float smoothPosition = 2f;
    public float smoothRotation = 2f;
    public FollowAxes followAxesPosition = FollowAxes.Everything;
    public FollowAxes followAxesRotation = FollowAxes.Everything;
    public CalculationMode calculationModePosition = CalculationMode.Lerp;
    public CalculationMode calculationModeRotation = CalculationMode.Lerp;
    public FollowMode followModeRotation = FollowMode.Default;
    public bool offsetStart = true;
    public Vector3 offsetPosition;

    /// <summary>
    /// Single choices, not flags: X and Everything combined with | would give 3, which is Y.
    /// </summary>
    public enum FollowAxes
    {
        None = 0,
        Everything = 1,
        X = 2,
        Y = 3,
        Z = 4,
    }

    public enum CalculationMode
    {
        RigidMount = 0,
        Lerp = 1,
        MoveTowards = 2,
    }

    public enum FollowMode
    {
        Default = 0,
        LookAt = 1,
    }

    /// <summary>Captures the start offset to the target; with nothing to measure from, the offset set on the component stays.</summary>
    protected override void Start()
    {
        // The offset is a world-space difference and does not turn with the target. A rig at (0,
        // 5, -10) with its target at (0, 0, 2) keeps (0, 5, -12), so a target at (3, 0, 20) gives
        // the goal (3, 5, 8).
        if (!offsetStart) offsetPosition = Vector3.Zero;
        else if (target != null && target.IsAlive) offsetPosition = Transform.Position - target.Position;
    }

    /// <summary>One smoothing step toward the target pose; position and rotation are world values.</summary>
    public void Follow(Vector3 targetPosition, Quaternion targetRotation)
    {
        var tr = Transform;
        var position = tr.Position;
        var goal = GoalPosition(position, targetPosition + offsetPosition);
        switch (calculationModePosition)
        {
            case CalculationMode.RigidMount:
                position = goal;
                break;
            case CalculationMode.Lerp:
                // Covers a share of the remaining distance: with smoothPosition 2 and a frame of
                // 0.02 s that is 4%, or 0.4 of a gap of 10. The clamp makes a long frame land on
                // the goal instead of passing it.
                position += (goal - position) * Mathf.Clamp01(Time.DeltaTime * smoothPosition);
                break;
            case CalculationMode.MoveTowards:
                // Here smoothPosition is the largest distance per call and is not scaled by the
                // frame time.
                position = Vec3.MoveTowards(position, goal, smoothPosition);
                break;
        }
        tr.Position = position;

        var rotation = tr.Rotation;
        var goalRotation = GoalRotation(rotation, targetRotation);
        // LookAt takes the goal rotation at once and ignores calculationModeRotation; the axis
        // choice has already been applied.
        if (followModeRotation == FollowMode.LookAt)
        {
            tr.Rotation = goalRotation;
            return;
        }
        tr.Rotation = calculationModeRotation switch
        {
            CalculationMode.RigidMount => goalRotation,
            CalculationMode.Lerp => Quaternion.Lerp(rotation, goalRotation, Mathf.Clamp01(Time.DeltaTime * smoothRotation)),
            CalculationMode.MoveTowards => Quat.RotateTowards(rotation, goalRotation, smoothRotation),
            _ => rotation,
        };
    }

    /// <summary>
    /// Axes that are not followed keep their current value, so the step leaves them still and the
    /// offset has no effect on them.
    /// </summary>
    private Vector3 GoalPosition(Vector3 current, Vector3 wanted) => followAxesPosition switch
    {
        FollowAxes.Everything => wanted,
        FollowAxes.X => new Vector3(wanted.X, current.Y, current.Z),
        FollowAxes.Y => new Vector3(current.X, wanted.Y, current.Z),
        FollowAxes.Z => new Vector3(current.X, current.Y, wanted.Z),
        _ => current,
    };

    private Quaternion GoalRotation(Quaternion current, Quaternion wanted)
    {
        // These two cases return before the conversion to Euler angles, which only a single axis
        // needs.
        switch (followAxesRotation)
        {
            case FollowAxes.None:
                return current;
            case FollowAxes.Everything:
                return wanted;
        }
        var c = Quat.ToEuler(current);
        var w = Quat.ToEuler(wanted);
        // Swaps one angle and keeps the other two: with Y, current (10, 20, 0) and wanted (40, 90,
        // 5) give (10, 90, 0). The last arm serves Z, as None and Everything have already
        // returned.
        return followAxesRotation switch
        {
            FollowAxes.X => Quat.Euler(w.X, c.Y, c.Z),
            FollowAxes.Y => Quat.Euler(c.X, w.Y, c.Z),
            _ => Quat.Euler(c.X, c.Y, w.Z),
        };
    }
}
