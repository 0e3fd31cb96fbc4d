using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Moves and turns transforms over time for callers that put no component on the moved object. Each transform holds at
/// most one request of each kind; a new request of a kind replaces the running one in place, so retargeting every frame
/// allocates nothing. Once a frame the kinds are stepped in a fixed order: moves, rotations, paths, repeated moves, local
/// moves, local rotations; a finished request is dropped and then its callback runs.
/// </summary>
public class IndependedMoveSystem : Script
{
    /// <summary>The two fields every request kind carries, so one walk serves them all.</summary>
    private interface IRequest
    {
        Transform? Target { get; set; }
        Action? ActionOnEnd { get; }
    }

    /// <summary>A move in world space from where the target stood when registered.</summary>
    public class MoveData : IRequest
    {
        public Transform? target;
        public Vector3 start;
        public Vector3 end;
        public float duration;
        public float elapsed;
        public bool isSmooth;
        public Action? actionOnEnd;

        Transform? IRequest.Target { get => target; set => target = value; }
        Action? IRequest.ActionOnEnd => actionOnEnd;
    }

    /// <summary>A move in the parent's space: the fields of a world move, read as local positions.</summary>
    public class LocalMoveData : MoveData;

    /// <summary>A turn in world space from the rotation the target had when registered.</summary>
    public class RotationData : IRequest
    {
        public Transform? target;
        public Quaternion startRotation;
        public Quaternion targetRotation;
        public float duration;
        public float elapsed;
        public bool isSmooth;
        public Action? actionOnEnd;

        Transform? IRequest.Target { get => target; set => target = value; }
        Action? IRequest.ActionOnEnd => actionOnEnd;
    }

    /// <summary>A turn in the parent's space: the fields of a world turn, read as local rotations.</summary>
    public class LocalRotationData : RotationData;

    /// <summary>A walk through points read once at registration, the first being where the target stood.</summary>
    public class PathData : IRequest
    {
        public Transform? target;
        public int currentPointId;
        public List<Vector3> points = new();
        public float rotationSpeed;
        public float moveSpeed;
        public bool isRotateX;
        public bool isRotate;
        public Action? actionOnEnd;

        Transform? IRequest.Target { get => target; set => target = value; }
        Action? IRequest.ActionOnEnd => actionOnEnd;

        public bool IsLastReached() => points.Count <= 1 || currentPointId >= points.Count;

        /// <summary>Snaps onto the current point once close enough and aims at the next one.</summary>
        public void RecalcPointId()
        {
            var point = points[currentPointId];
            if ((target!.Position - point).LengthSquared() >= 0.001f) return;
            target.Position = point;
            currentPointId++;
        }
    }

    /// <summary>An endless run along a path: travel for <see cref="duration"/>, rest on the last point, start again.</summary>
    public class RepeativeMoveData : IRequest
    {
        public Transform? target;
        public Vector2 randomTimeRepeat;
        public float duration;
        public float elapsed;
        public float rolledRepeat;
        public float rotationSpeed;
        public bool isSmooth;
        public bool isAlsoRotate;
        public float fullPathLength;
        public List<Vector3> path = new();
        public Action? actionOnEnd;

        Transform? IRequest.Target { get => target; set => target = value; }
        Action? IRequest.ActionOnEnd => actionOnEnd;

        public void CalcFullPath()
        {
            fullPathLength = 0f;
            for (var i = 1; i < path.Count; i++) fullPathLength += Vector3.Distance(path[i - 1], path[i]);
        }

        public void Roll() => rolledRepeat = GameHost.Current!.Random.Range(randomTimeRepeat.X, randomTimeRepeat.Y);

        public void InitPlace()
        {
            elapsed = 0f;
            if (path.Count == 0) return;
            target!.Position = path[0];
            if (isAlsoRotate && path.Count > 1) target.Rotation = Quat.LookRotation(path[1] - path[0], Vec3.Up);
        }

        public void TryRepeat()
        {
            if (elapsed <= rolledRepeat) return;
            InitPlace();
            Roll();
            actionOnEnd?.Invoke();
        }

        /// <summary>
        /// The point <paramref name="passedDistance"/> along the path; before the start it lies on the line of the first
        /// segment, past the end it is the last point.
        /// </summary>
        public Vector3 GetPosition(float passedDistance)
        {
            var before = 0f;
            for (var i = 1; i < path.Count; i++)
            {
                var length = Vector3.Distance(path[i - 1], path[i]);
                if (before + length > passedDistance)
                    return path[i - 1] + Vec3.Normalized(path[i] - path[i - 1]) * (passedDistance - before);
                before += length;
            }
            return path[^1];
        }
    }

    private const float ZeroStepSquared = 1e-10f;

    private static IndependedMoveSystem? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public List<MoveData> moveRequests = new();
    public AnimationCurve smoothCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public List<RotationData> rotationRequests = new();
    public List<PathData> pathRequests = new();
    public List<RepeativeMoveData> repeativeMoveData = new();
    public List<LocalMoveData> localMoveRequests = new();
    public List<LocalRotationData> localRotationRequests = new();

    // One record per transform and kind, so finding the record to replace costs no walk of its list.
    private readonly Dictionary<Transform, MoveData> _moveByTarget = new();
    private readonly Dictionary<Transform, RotationData> _rotationByTarget = new();
    private readonly Dictionary<Transform, PathData> _pathByTarget = new();
    private readonly Dictionary<Transform, RepeativeMoveData> _repeativeByTarget = new();
    private readonly Dictionary<Transform, LocalMoveData> _localMoveByTarget = new();
    private readonly Dictionary<Transform, LocalRotationData> _localRotationByTarget = new();

    /// <summary>The scene's one movement manager, found again when none is stored or it was destroyed.</summary>
    public static IndependedMoveSystem? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<IndependedMoveSystem>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        if (isDebug) DLog.D("IndependedMoveSystem.DebugEnabled");
        Enabled = true;
    }

    /// <summary>Moves <paramref name="target"/> in world space to <paramref name="position"/> over <paramref name="duration"/> seconds.</summary>
    public void Move(Transform? target, Vector3 position, float duration, bool isSmooth, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        var data = IsAlreadyAdded(target) ?? Add(moveRequests, _moveByTarget, target, new MoveData());
        Restart(data, target.Position, position, duration, isSmooth, actionOnEnd);
    }

    /// <summary>As <see cref="Move"/>, taking as long as the distance needs at <paramref name="speed"/> units a second.</summary>
    public void MoveWithSpeed(Transform? target, Vector3 position, float speed, bool isSmooth, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        if (speed <= 0f)
        {
            Log.Error("Cant move with 0 or negative speed");
            return;
        }
        Move(target, position, Vector3.Distance(target.Position, position) / speed, isSmooth, actionOnEnd);
    }

    /// <summary>Turns <paramref name="target"/> in world space to <paramref name="targetRotation"/> over <paramref name="duration"/> seconds.</summary>
    public void Rotate(Transform? target, Quaternion targetRotation, float duration, bool isSmooth, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        var data = IsAlreadyAddedRotation(target) ?? Add(rotationRequests, _rotationByTarget, target, new RotationData());
        Restart(data, target.Rotation, targetRotation, duration, isSmooth, actionOnEnd);
    }

    /// <summary>
    /// Walks <paramref name="target"/> through the positions <paramref name="path"/> holds now, at <paramref name="moveSpeed"/>,
    /// at most one point a frame; with <paramref name="isRotate"/> it turns toward the point ahead, about the vertical axis
    /// only unless <paramref name="isRotateX"/> is set.
    /// </summary>
    public void GoPath(Transform? target, IReadOnlyList<Transform>? path, float moveSpeed, float rotationSpeed, bool isRotateX, bool isRotate,
        Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true } || moveSpeed <= 0f) return;
        var data = IsAlreadyAddedPath(target) ?? Add(pathRequests, _pathByTarget, target, new PathData());
        data.points.Clear();
        data.points.Add(target.Position);
        if (path != null)
            foreach (var point in path) data.points.Add(point.Position);
        data.currentPointId = 1;
        data.rotationSpeed = rotationSpeed;
        data.moveSpeed = moveSpeed;
        data.isRotateX = isRotateX;
        data.isRotate = isRotate;
        data.actionOnEnd = actionOnEnd;
    }

    /// <summary>
    /// Puts <paramref name="target"/> on an endless run along <paramref name="path"/> (kept, not copied): it jumps to the first
    /// point now, travels for <paramref name="duration"/> seconds, rests on the last point until a wait rolled from
    /// <paramref name="randomTimeRepeat"/> has passed since the start, and starts again, calling <paramref name="actionOnEnd"/>
    /// once per lap. An empty path is refused with an error line; a one-point path with turning keeps the target's rotation.
    /// </summary>
    public void DoRepeativeMove(Transform? target, List<Vector3>? path, float duration, Vector2 randomTimeRepeat, bool isSmooth,
        bool isAlsoRotate, float rotationSpeed = 0f, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        if (path is not { Count: > 0 })
        {
            Log.Error("Cant do repeative move of " + target.Name + " along an empty path");
            return;
        }
        if (isAlsoRotate && path.Count < 2)
            Log.Warning("Repeative move of " + target.Name + " has one point, so it is not turned");

        var existing = IsAlreadyAddedRepeativeMove(target);
        var data = existing ?? new RepeativeMoveData { target = target };
        data.randomTimeRepeat = randomTimeRepeat;
        data.duration = duration;
        data.rotationSpeed = rotationSpeed;
        data.isSmooth = isSmooth;
        data.isAlsoRotate = isAlsoRotate;
        data.path = path;
        data.actionOnEnd = actionOnEnd;
        data.CalcFullPath();
        data.Roll();
        data.InitPlace();
        if (existing == null) Add(repeativeMoveData, _repeativeByTarget, target, data);
    }

    /// <summary>Moves <paramref name="target"/> in its parent's space to <paramref name="position"/> over <paramref name="duration"/> seconds.</summary>
    public void MoveLocal(Transform? target, Vector3 position, float duration, bool isSmooth, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        var data = IsAlreadyAddedLocalMove(target) ?? Add(localMoveRequests, _localMoveByTarget, target, new LocalMoveData());
        Restart(data, target.LocalPosition, position, duration, isSmooth, actionOnEnd);
    }

    /// <summary>Turns <paramref name="target"/> in its parent's space to <paramref name="targetRotation"/> over <paramref name="duration"/> seconds.</summary>
    public void LocalRotate(Transform? target, Quaternion targetRotation, float duration, bool isSmooth, Action? actionOnEnd = null)
    {
        if (target is not { IsAlive: true }) return;
        var data = IsAlreadyAddedLocalRotation(target) ?? Add(localRotationRequests, _localRotationByTarget, target, new LocalRotationData());
        Restart(data, target.LocalRotation, targetRotation, duration, isSmooth, actionOnEnd);
    }

    /// <summary>Makes <paramref name="tr"/> a child of <paramref name="target"/>, sitting on its origin with no turn.</summary>
    public void Attach(Transform? tr, Transform? target)
    {
        if (tr is not { IsAlive: true } || target is not { IsAlive: true }) return;
        tr.SetParent(target);
        tr.LocalRotation = Quaternion.Identity;
        tr.LocalPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Walk(moveRequests, _moveByTarget, dt, static (system, r, dt) =>
        {
            if (r.duration <= r.elapsed) return true;
            r.elapsed += dt;
            r.target!.Position = Vector3.Lerp(r.start, r.end, system.Progress(r.elapsed, r.duration, r.isSmooth));
            return false;
        });
        Walk(rotationRequests, _rotationByTarget, dt, static (system, r, dt) =>
        {
            if (r.duration <= r.elapsed) return true;
            r.elapsed += dt;
            r.target!.Rotation = Quaternion.Lerp(r.startRotation, r.targetRotation, system.Progress(r.elapsed, r.duration, r.isSmooth));
            return false;
        });
        Walk(pathRequests, _pathByTarget, dt, static (_, r, dt) => StepPath(r, dt));
        Walk(repeativeMoveData, _repeativeByTarget, dt, static (system, r, dt) =>
        {
            system.StepRepeative(r, dt);
            return false;
        });
        Walk(localMoveRequests, _localMoveByTarget, dt, static (system, r, dt) =>
        {
            if (r.duration <= r.elapsed) return true;
            r.elapsed += dt;
            r.target!.LocalPosition = Vector3.Lerp(r.start, r.end, system.Progress(r.elapsed, r.duration, r.isSmooth));
            return false;
        });
        Walk(localRotationRequests, _localRotationByTarget, dt, static (system, r, dt) =>
        {
            if (r.duration <= r.elapsed) return true;
            r.elapsed += dt;
            r.target!.LocalRotation = Quaternion.Lerp(r.startRotation, r.targetRotation, system.Progress(r.elapsed, r.duration, r.isSmooth));
            return false;
        });
    }

    /// <summary>
    /// Steps every record of one kind in list order. Kept records are packed toward the front as the walk goes, so a
    /// finished record costs no shift of the rest; a record a callback appends is stepped in the same walk.
    /// </summary>
    private void Walk<T>(List<T> list, Dictionary<Transform, T> index, float dt, Func<IndependedMoveSystem, T, float, bool> isDone)
        where T : class, IRequest
    {
        var write = 0;
        var read = 0;
        try
        {
            for (; read < list.Count; read++)
            {
                var record = list[read];
                var target = record.Target!;
                if (!target.IsAlive)
                {
                    index.Remove(target);
                    continue;
                }
                if (!isDone(this, record, dt))
                {
                    list[write++] = record;
                    continue;
                }
                index.Remove(target);
                record.ActionOnEnd?.Invoke();
            }
        }
        finally
        {
            // A throwing callback must not leave walked records twice in the list: the ones not reached yet move down too.
            for (var i = read + 1; i < list.Count; i++) list[write++] = list[i];
            list.RemoveRange(write, list.Count - write);
        }
    }

    private static bool StepPath(PathData r, float dt)
    {
        if (r.IsLastReached()) return true;
        var target = r.target!;
        var point = r.points[r.currentPointId];
        var position = Vec3.MoveTowards(target.Position, point, r.moveSpeed * dt);
        target.Position = position;
        var direction = point - position;
        if (r.isRotate && direction.LengthSquared() >= ZeroStepSquared)
        {
            if (!r.isRotateX) direction.Y = 0f;
            // Straight above or below with no climbing turn wanted: there is no heading to turn to.
            if (direction.LengthSquared() >= ZeroStepSquared)
                target.Rotation = Quaternion.Lerp(target.Rotation, Quat.LookRotation(direction, Vec3.Up), Mathf.Clamp01(r.rotationSpeed * dt));
        }
        r.RecalcPointId();
        return r.IsLastReached();
    }

    private void StepRepeative(RepeativeMoveData r, float dt)
    {
        if (r.path.Count == 0) return;
        var previous = r.elapsed;
        r.elapsed += dt;
        if (r.duration <= previous)
        {
            r.TryRepeat();
            return;
        }

        var t = Mathf.Clamp01(r.elapsed / r.duration);
        if (r.isSmooth) t = smoothCurve.Evaluate(t);
        var target = r.target!;
        var noted = target.Position;
        var position = r.GetPosition(t * r.fullPathLength);
        target.Position = position;
        var step = position - noted;
        if (r.isAlsoRotate && step.LengthSquared() >= ZeroStepSquared)
            target.Rotation = Quaternion.Lerp(target.Rotation, Quat.LookRotation(step, Vec3.Up), Mathf.Clamp01(r.rotationSpeed * dt));
    }

    /// <summary>Time progress clamped to 0…1, eased when smooth; the curve's value is clamped too, as a blend needs.</summary>
    private float Progress(float elapsed, float duration, bool isSmooth)
    {
        var t = Mathf.Clamp01(elapsed / duration);
        return Mathf.Clamp01(isSmooth ? smoothCurve.Evaluate(t) : t);
    }

    /// <summary>Sets a move record going afresh; a record being replaced keeps its place and drops its old callback.</summary>
    private static void Restart(MoveData data, Vector3 start, Vector3 end, float duration, bool isSmooth, Action? actionOnEnd)
    {
        data.start = start;
        data.end = end;
        data.duration = duration;
        data.elapsed = 0f;
        data.isSmooth = isSmooth;
        data.actionOnEnd = actionOnEnd;
    }

    /// <summary>Sets a turn record going afresh, as <see cref="Restart(MoveData, Vector3, Vector3, float, bool, Action?)"/> does a move.</summary>
    private static void Restart(RotationData data, Quaternion start, Quaternion end, float duration, bool isSmooth, Action? actionOnEnd)
    {
        data.startRotation = start;
        data.targetRotation = end;
        data.duration = duration;
        data.elapsed = 0f;
        data.isSmooth = isSmooth;
        data.actionOnEnd = actionOnEnd;
    }

    private static T Add<T>(List<T> list, Dictionary<Transform, T> index, Transform target, T data) where T : class, IRequest
    {
        data.Target = target;
        list.Add(data);
        index.Add(target, data);
        return data;
    }

    private MoveData? IsAlreadyAdded(Transform target) => _moveByTarget.GetValueOrDefault(target);

    private RotationData? IsAlreadyAddedRotation(Transform target) => _rotationByTarget.GetValueOrDefault(target);

    private PathData? IsAlreadyAddedPath(Transform target) => _pathByTarget.GetValueOrDefault(target);

    private RepeativeMoveData? IsAlreadyAddedRepeativeMove(Transform target) => _repeativeByTarget.GetValueOrDefault(target);

    private LocalMoveData? IsAlreadyAddedLocalMove(Transform target) => _localMoveByTarget.GetValueOrDefault(target);

    private LocalRotationData? IsAlreadyAddedLocalRotation(Transform target) => _localRotationByTarget.GetValueOrDefault(target);
}
