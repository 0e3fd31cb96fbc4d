using System.Collections;
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The scene's host of delayed and conditional callbacks: every operation is static, starts one frame routine on the host and
/// returns its handle for <see cref="Stop"/>. Repeating routines act at most once per frame. The id-keyed form lets a caller
/// replace its own running routine without keeping the handle.
/// </summary>
public class CoroutineActions : Script
{
    /// <summary>One id-keyed request: the routine started for it and the frame it was accepted in.</summary>
    public class CoroutineControll
    {
        public int id;
        public Routine? coroutine;
        public int frame;
    }

    private static CoroutineActions? _instance;
    public static bool isDebug;
    public static Color debugColor;

    // Outlives the host; it starts empty for another game host, whose frame counter starts again at 0.
    internal static readonly Dictionary<int, CoroutineControll> coroutineDict = new();
    private static GameHost? _registryHost;

    /// <summary>
    /// The host of the scene. When the scene has none, one is created on a new "CoroutineActions" object, so routines always
    /// have a host; null only while no game host runs.
    /// </summary>
    public static CoroutineActions? Instance
    {
        get
        {
            if (Singleton.Resolve(ref _instance, Init) == null && GameHost.Current != null)
            {
                Log.Warning("No CoroutineActions in the scene; one is created on a new object \"CoroutineActions\".");
                new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();
            }

            return _instance is { IsAlive: true } ? _instance : null;
        }
    }

    protected override void Awake() => Init();

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<CoroutineActions>();
        if (_instance != null) _instance.Initialize();
    }

    private void Initialize()
    {
        if (isDebug) DLog.D("CoroutineActions.DebugEnabled");
        Enabled = true;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time; never inside this call.</summary>
    public static Routine ExecuteAction(float delay, Action action) => Host.StartRoutine(ExecuteActionCoroutine(delay, action));

    /// <summary>Calls <paramref name="action"/> once per frame while <paramref name="condition"/> holds, the first time inside this call.</summary>
    public static Routine DoActionUntilConditionIsTrue(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D("DoActionUntilConditionIsTrue");
        return Host.StartRoutine(DoActionUntilConditionIsTrueCoroutine(condition, action, null, null));
    }

    /// <summary>
    /// As the two-argument form, keyed by <paramref name="coroutineId"/>: a request stops the routine running under the id, unless
    /// that one was accepted in this same frame; then this request is refused and null is returned.
    /// </summary>
    public static Routine? DoActionUntilConditionIsTrue(int coroutineId, Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "DoActionUntilConditionIsTrue id: {0}", coroutineId));
        if (!StopCoroutineById(coroutineId)) return null;
        var control = new CoroutineControll { id = coroutineId, frame = Time.FrameCount };
        control.coroutine = Host.StartRoutine(DoActionUntilConditionIsTrueCoroutine(condition, action, null, control));
        AddCoroutineWithId(coroutineId, control);
        return control.coroutine;
    }

    /// <summary>As the two-argument form; calls <paramref name="endAction"/> once when the condition is found false.</summary>
    public static Routine DoActionUntilConditionIsTrue(Func<bool> condition, Action action, Action endAction)
    {
        if (isDebug) DLog.D("DoActionUntilConditionIsTrue");
        return Host.StartRoutine(DoActionUntilConditionIsTrueCoroutine(condition, action, endAction, null));
    }

    /// <summary>Calls <paramref name="action"/> once, as soon as <paramref name="condition"/> holds (tested now, then at each end of frame).</summary>
    public static Routine WaitForConditionAndDoAction(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D("WaitForConditionAndDoAction");
        return Host.StartRoutine(WaitForConditionAndDoActionCoroutine(condition, action));
    }

    /// <summary>
    /// After <paramref name="delayBefore"/> seconds, delivers values from <paramref name="from"/> toward <paramref name="to"/> once per
    /// frame over <paramref name="time"/> seconds, linearly, and <paramref name="to"/> exactly at the end.
    /// With <paramref name="isInstaSet"/> <paramref name="from"/> is also delivered inside this call.
    /// </summary>
    public static Routine ChangeFloat(Action<float> action, float from, float to, float delayBefore, float time, bool isInstaSet = false)
    {
        if (isDebug) DLog.D("ChangeFloat");
        return Host.StartRoutine(ChangeFloatCoroutine(action, from, to, delayBefore, time, isInstaSet));
    }

    /// <summary>Tests <paramref name="condition"/> once per frame and calls <paramref name="action"/> when it holds, until stopped.</summary>
    public static Routine OnValueChangeEndless(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D("OnValueChangeEndless");
        return Host.StartRoutine(OnValueChangeEndlessCoroutine(condition, action));
    }

    /// <summary>Stops a routine; an empty handle or one that has ended is ignored.</summary>
    public static void Stop(Routine? coroutine)
    {
        if (isDebug) DLog.D("Stop");
        if (coroutine == null) return;
        Instance?.StopRoutine(coroutine);
    }

    private static CoroutineActions Host =>
        Instance ?? throw new InvalidOperationException("No game host is running, so there is no scene to run routines in.");

    private static Dictionary<int, CoroutineControll> Registry
    {
        get
        {
            var host = GameHost.Current;
            if (!ReferenceEquals(host, _registryHost))
            {
                coroutineDict.Clear();
                _registryHost = host;
            }

            return coroutineDict;
        }
    }

    private static bool StopCoroutineById(int id)
    {
        var registry = Registry;
        if (!registry.TryGetValue(id, out var control)) return true;
        if (control.frame == Time.FrameCount) return false;
        if (control.coroutine != null) Stop(control.coroutine);
        registry.Remove(id);
        return true;
    }

    private static void AddCoroutineWithId(int id, CoroutineControll coroutine) => Registry[id] = coroutine;

    private static bool IsSuperseded(CoroutineControll control) =>
        Registry.TryGetValue(control.id, out var latest) && latest.frame > control.frame;

    private static IEnumerator ExecuteActionCoroutine(float delay, Action action)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "ExecuteAction delay {0}", delay));
        yield return new WaitForSeconds(delay);
        if (isDebug) DLog.D("ExecuteAction action");
        action();
    }

    private static IEnumerator DoActionUntilConditionIsTrueCoroutine(Func<bool> condition, Action action, Action? endAction,
        CoroutineControll? control)
    {
        if (isDebug) DLog.D("DoActionUntilConditionIsTrueCoroutine");
        var lastFrame = -1;
        while (condition())
        {
            while (Time.FrameCount == lastFrame) yield return WaitForEndOfFrame.Instance;
            if (control != null && IsSuperseded(control)) yield break;
            lastFrame = Time.FrameCount;
            action();
            if (control != null && IsSuperseded(control)) yield break;
            yield return WaitForEndOfFrame.Instance;
        }

        endAction?.Invoke();
    }

    private static IEnumerator WaitForConditionAndDoActionCoroutine(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D("WaitForConditionAndDoActionCoroutine");
        while (!condition()) yield return WaitForEndOfFrame.Instance;
        action();
    }

    private static IEnumerator ChangeFloatCoroutine(Action<float> action, float from, float to, float delayBefore, float time, bool isInstaSet)
    {
        if (isInstaSet) action(from);
        yield return new WaitForSeconds(delayBefore);
        var timer = 0f;
        var percent = 0f;
        var lastFrame = -1;
        while (timer < time)
        {
            while (Time.FrameCount == lastFrame) yield return WaitForEndOfFrame.Instance;
            lastFrame = Time.FrameCount;
            action(from + percent * (to - from));
            timer += Time.DeltaTime;
            percent = timer / time;
            yield return WaitForEndOfFrame.Instance;
        }

        action(to);
    }

    private static IEnumerator OnValueChangeEndlessCoroutine(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D("OnValueChangeEndlessCoroutine");
        var lastFrame = -1;
        while (true)
        {
            while (Time.FrameCount == lastFrame) yield return WaitForEndOfFrame.Instance;
            lastFrame = Time.FrameCount;
            if (condition()) action();
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
