/*
 * Drives the camera rig with one follow routine at a time: callers choose an anchor and smoothing,
 * BuildMovement swaps the running routine for a new one, and that routine calls Follow at the end
 * of each frame until a transform it needs is gone. Moves of the anchor itself run as separate
 * routines beside it. The current enumerator stays in RefMovement, so Pause can stop the follow
 * and Continue can hand the same one back.
 */
using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The camera rig: follows the anchor the game picks for each phase, or looks at a chosen object while following.</summary>
public class CameraMover : BaseMovement
{
    private static CameraMover? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;
    public Transform? defaultViewTr;
    public Transform? LookAtTarget;
    [NonSerialized] private Routine? _movementRoutine;
    /// <summary>
    /// Held apart from the routine handle because an iterator keeps its place: stopping the routine
    /// does not reset it, so Continue goes on from the last yield.
    /// </summary>
    [NonSerialized] public IEnumerator? RefMovement;

    public static CameraMover? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<CameraMover>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    private void Initialize()
    {
        if (isDebug) DLog.D("CameraMover.DebugEnabled");
        // With no target assigned the rig is its own anchor, so SetAndMoveToNewPosition then moves
        // the rig directly.
        if (target == null) target = Transform;
        SetAsDefaultPosition(Transform);
        Enabled = true;
    }

    protected override void OnDestroy() => StopAllRoutines();

    public void SetAndMoveToTarget(Transform? _targetT, bool isInstantMove, float smoothPosition, float smoothRotation)
    {
        target = _targetT;
        ChangeSmooth(smoothPosition, smoothRotation);
        if (isInstantMove)
        {
            // Also ends a MoveTargetTo still under way, which BuildMovement alone would leave
            // running.
            StopAllRoutines();
            if (_targetT != null && _targetT.IsAlive) Transform.SetPositionAndRotation(_targetT.Position, _targetT.Rotation);
        }
        BuildMovement(DefaultFollow());
    }

    public void LookAt(Transform? lookAtTarget, float smoothPosition, float smoothRotation, Transform? positionTarget)
    {
        // A null positionTarget keeps the present anchor, so only the view direction changes.
        if (positionTarget != null) target = positionTarget;
        LookAtTarget = lookAtTarget;
        ChangeSmooth(smoothPosition, smoothRotation);
        BuildMovement(LookAtFollow());
    }

    public void AttachToPlayertargetFollow(Transform playertargetFollow) => SetAndMoveToTarget(playertargetFollow, true, 2f, 2f);

    public void ChangeSmooth(float smoothPosition, float smoothRotation)
    {
        this.smoothPosition = smoothPosition;
        this.smoothRotation = smoothRotation;
    }

    /// <summary>Moves the followed anchor itself onto <paramref name="newTransform"/>'s pose, at once or over time.</summary>
    public void SetAndMoveToNewPosition(Transform newTransform, bool isMoveWithDuration, float movementSpeed)
    {
        if (target == null || !target.IsAlive) return;
        if (isMoveWithDuration) StartRoutine(MoveTargetTo(target, newTransform, movementSpeed));
        else target.SetPositionAndRotation(newTransform.Position, newTransform.Rotation);
    }

    public void SetAsDefaultPosition(Transform view)
    {
        defaultPosition = view.Position;
        defaultRotation = view.Rotation;
    }

    /// <summary>Stops every routine of the rig; <see cref="Continue"/> resumes the movement where it stood.</summary>
    public void Pause()
    {
        StopAllRoutines();
    }

    public void Continue()
    {
        // Does nothing while the follow runs, since two routines must not advance one enumerator.
        // Only the follow comes back; a MoveTargetTo stopped by Pause is not restarted.
        if (_movementRoutine is { IsRunning: true } || RefMovement == null) return;
        _movementRoutine = StartRoutine(RefMovement);
    }

    public void Disable() => SceneObject.SetActive(false);

    public void Enable() => SceneObject.SetActive(true);

    private void BuildMovement(IEnumerator movement)
    {
        RefMovement = movement;
        if (_movementRoutine != null) StopRoutine(_movementRoutine);
        _movementRoutine = StartRoutine(movement);
    }

    private IEnumerator DefaultFollow()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // Tested after the wait, since the anchor may have been destroyed during it. An ended
            // follow needs a new SetAndMoveToTarget or LookAt.
            if (target == null || !target.IsAlive) yield break;
            Follow(target.Position, target.Rotation);
        }
    }

    private IEnumerator LookAtFollow()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (LookAtTarget == null || !LookAtTarget.IsAlive || target == null || !target.IsAlive) yield break;
            // Aims from where the rig stands before this frame's step.
            Follow(target.Position, Quat.LookRotation(LookAtTarget.Position - Transform.Position));
        }
    }

    private static IEnumerator MoveTargetTo(Transform moved, Transform destination, float movementSpeed)
    {
        var startPosition = moved.Position;
        var startRotation = moved.Rotation;
        var t = 0f;
        while (moved.IsAlive && destination.IsAlive)
        {
            // movementSpeed is the share of the way covered per second: at 2 the move takes about
            // half a second, whatever the distance.
            t = Mathf.Clamp01(t + Time.DeltaTime * movementSpeed);
            // The start stays fixed while the destination is read anew each frame, so a moving
            // destination is still met at t = 1.
            moved.Position = Vector3.Lerp(startPosition, destination.Position, t);
            moved.Rotation = Quaternion.Lerp(startRotation, destination.Rotation, t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
