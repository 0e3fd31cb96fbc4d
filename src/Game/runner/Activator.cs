using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// An activation switch: when something tagged <see cref="triggerName"/> touches it, it activates the objects it drives,
/// one programmed step at a time or a random choice of them. It can also activate itself on a timer.
/// </summary>
public class Activator : Script
{
    public enum ModeSpawn
    {
        Once = 0,
        Stream = 1,
    }

    public enum ModeTriggering
    {
        Defult = 0,
        Trigger = 1,
    }

    public SceneObject[] objectsToActive = Array.Empty<SceneObject>();
    public ModeSpawn modeSpawn = ModeSpawn.Once;
    public ModeTriggering modeTriggering = ModeTriggering.Trigger;
    public string triggerName = "Player";
    public float cooldownActivate = 2f;
    public bool isRandom;
    public List<List_Ex.ListWrapper<bool>> isActivateSteps = new();
    public int countActivate;
    [NonSerialized] private Routine? _timedActivation;

    /// <summary>The timed activation goes on; cleared when a Once pass ends, even inside the call that starts it.</summary>
    [NonSerialized] private bool _timedRunning;
    private float _timer;
    private int _indexStep;

    /// <summary>Indices drawn by a random activation; kept so that drawing allocates nothing.</summary>
    [NonSerialized] private int[] _draw = Array.Empty<int>();

    protected override void Awake()
    {
        countActivate = Mathf.Clamp(countActivate, 0, objectsToActive.Length);
        _timer = cooldownActivate;
    }

    protected override void OnDestroy() => StopTimedActivation();

    private void StopTimedActivation()
    {
        _timedRunning = false;
        if (_timedActivation != null) CoroutineActions.Stop(_timedActivation);
        _timedActivation = null;
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.Collider);

    private void OnContact(Collider other)
    {
        if (modeTriggering == ModeTriggering.Trigger && other.CompareTag(triggerName)) Activate();
    }

    private void Activate()
    {
        if (isRandom) RandomizeActivate();
        else if (_indexStep < isActivateSteps.Count)
        {
            var flags = isActivateSteps[_indexStep].listWrapper;
            for (var i = 0; i < flags.Count && i < objectsToActive.Length; i++)
                if (flags[i]) ActivateObject(objectsToActive[i]);
            _indexStep++;
        }

        if (_indexStep < isActivateSteps.Count) return;
        _indexStep = 0;
        if (modeSpawn == ModeSpawn.Once) StopTimedActivation();
    }

    /// <summary>Activates <see cref="countActivate"/> different objects, drawn uniformly, in the order drawn.</summary>
    public void RandomizeActivate()
    {
        var n = objectsToActive.Length;
        if (_draw.Length != n) _draw = new int[n];
        for (var i = 0; i < n; i++) _draw[i] = i;
        var random = GameHost.Current!.Random;
        var count = Math.Min(countActivate, n);
        for (var i = 0; i < count; i++)
        {
            var j = random.Range(i, n);
            (_draw[i], _draw[j]) = (_draw[j], _draw[i]);
            ActivateObject(objectsToActive[_draw[i]]);
        }
    }

    public void ActivateObject(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.GetComponent<IActivator>()?.Activate();
    }

    public bool IsValid(SceneObject? obj) => obj != null && obj.IsAlive && obj.GetComponent<IActivator>() != null;

    /// <summary>Activates every <see cref="cooldownActivate"/> seconds, the first time at once, until the level is lost.</summary>
    public void ActivateByTime()
    {
        StopTimedActivation();
        _timedRunning = true;
        var routine = CoroutineActions.DoActionUntilConditionIsTrue(KeepsActivating, TimedStep);
        // The first activation ran inside the call above and may already have ended a Once pass.
        if (_timedRunning) _timedActivation = routine;
        else CoroutineActions.Stop(routine);
    }

    private bool KeepsActivating() => _timedRunning && MainData.Instance is not { gameState: MainData.GameState.LevelFail };

    private void TimedStep()
    {
        _timer += Time.DeltaTime;
        if (_timer <= cooldownActivate) return;
        Activate();
        _timer = 0f;
    }
}
