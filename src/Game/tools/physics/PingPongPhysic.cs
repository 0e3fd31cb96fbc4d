using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Moves a target out along a direction and back, by a curve over the run's progress: the curve is read from 0 to 0.5 on
/// the way out and from 0.5 to 1 on the way back. The far point and the end each raise an event; one request made during
/// a run can wait for its end.
/// </summary>
public class PingPongPhysic : Script
{
    public enum State
    {
        None = 0,
        Ping = 1,
        Pong = 2,
    }

    public bool isDebug;
    public Color debugColor = Color.Green;
    public Transform? targetTr;
    public float time = 1f;
    public float distance = 3f;
    public Vector3 direction = new(0f, 0f, 1f);
    public AnimationCurve moveCurve = new();
    public bool isQueueExectution = true;
    public float raycastDistance = 100f;
    public int raycastLayer = 1;
    public float progress;
    public State state = State.None;
    private bool _isOnMaxReachedEventInited;
    private GameEvent? _onMaxReachedEvent;
    private bool _isOnStoppedEventInited;
    private GameEvent? _onStoppedEvent;
    public Vector3 idleLocalPos;
    public bool isExecutionQueued;

    /// <summary>Raised when the target reaches the far point.</summary>
    public GameEvent OnMaxReachedEvent => LazyEvent(ref _isOnMaxReachedEventInited, ref _onMaxReachedEvent, "OnMaxReachedEvent");

    /// <summary>Raised when the target is back at rest.</summary>
    public GameEvent OnStoppedEvent => LazyEvent(ref _isOnStoppedEventInited, ref _onStoppedEvent, "OnStoppedEvent");

    private GameEvent LazyEvent(ref bool inited, ref GameEvent? gameEvent, string name)
    {
        if (!inited)
        {
            gameEvent = new GameEvent();
            inited = true;
        }
        else if (isDebug) DLog.D("Event " + name + " is called", debugColor);
        return gameEvent!;
    }

    [DevCommand]
    public void TestExecute() => Execute();

    public void Execute()
    {
        if (targetTr == null) return;
        if (state == State.None)
        {
            idleLocalPos = targetTr.LocalPosition;
            progress = 0f;
            state = State.Ping;
        }
        else if (isQueueExectution) isExecutionQueued = true;
    }

    public void ExecuteTargetPosition(Vector3 pos)
    {
        if (targetTr == null) return;
        var d = state == State.None ? pos - targetTr.Position : targetTr.Position - idleLocalPos;
        distance = d.Length();
        direction = distance > 0f ? d / distance : direction;
        Execute();
    }

    [DevCommand]
    public void ExecuteRaycast()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, raycastDistance, raycastLayer)) return;
        ExecuteTargetPosition(hit.Point);
        Execute();
    }

    protected override void Update()
    {
        if (state == State.None || targetTr == null) return;
        progress += Time.DeltaTime / time;
        if (state == State.Ping)
        {
            if (progress >= 0.5f)
            {
                progress = 0.5f;
                OnMaxReachedEvent.Invoke();
                state = State.Pong;
                targetTr.LocalPosition = idleLocalPos + direction * distance;
            }
            else targetTr.LocalPosition = idleLocalPos + direction * distance * moveCurve.Evaluate(progress);
            return;
        }
        if (progress >= 1f)
        {
            state = State.None;
            OnStoppedEvent.Invoke();
            progress = 0f;
            targetTr.LocalPosition = idleLocalPos;
            if (isExecutionQueued)
            {
                isExecutionQueued = false;
                Execute();
            }
        }
        else targetTr.LocalPosition = idleLocalPos + direction * distance * moveCurve.Evaluate(progress);
    }
}
