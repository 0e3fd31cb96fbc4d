using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Drives a follower's animator from its state: one bool parameter per state, switched on alone each physics step, and
/// "Direction" from the hero's smoothed steering, so the whole crowd leans with it.
/// </summary>
public class AnimController : Script
{
    public Animator? animator;
    public string currentAnim = "";
    public Gameobject? gameobject;

    /// <summary>The bool parameters of the controller they were read from, so the per-step reset walks no parameter list.</summary>
    [NonSerialized] private string[] _bools = Array.Empty<string>();

    /// <summary>Their hashes: the per-step switch sets them by id, without a name lookup each.</summary>
    [NonSerialized] private int[] _boolIds = Array.Empty<int>();

    /// <summary>Per state value, the bool parameter that shows it ("" for none), and its hash.</summary>
    private static readonly string[] StateBools = BuildStateBools();
    private static readonly int[] StateBoolIds = Array.ConvertAll(StateBools, static n => Animator.StringToHash(n));
    private static readonly int DirectionId = Animator.StringToHash("Direction");

    [NonSerialized] private AnimatorController? _boolsOf;

    /// <summary>
    /// The bool parameters read last, which every follower of a crowd running the same controller shares: thousands of
    /// new followers then read them once, not once each.
    /// </summary>
    private static (AnimatorController? Of, int Count, string[] Names, int[] Ids) _lastRead = (null, 0, [], []);

    [NonSerialized] private MovementHero? _hero;

    [NonSerialized] private int _seenVersion = -1;
    [NonSerialized] private int _seenCount;
    [NonSerialized] private int _seenState = -1;
    [NonSerialized] private float _seenDirection;

    protected override void Awake()
    {
        if (animator == null) animator = GetComponent<Animator>();
        if (gameobject == null) gameobject = GetComponent<Gameobject>();
    }

    protected override void FixedUpdate()
    {
        if (gameobject == null) return;
        var a = animator;
        // Values this component wrote last step that nobody has changed since are not written again.
        var held = a != null && a.ParameterVersion == _seenVersion && a.Controller == _boolsOf && a.ParameterCount == _seenCount;
        var state = (int)gameobject.state;
        if ((uint)state < (uint)StateBools.Length && StateBools[state].Length > 0)
        {
            if (!held || state != _seenState)
            {
                ResetBool();
                a?.SetBool(StateBoolIds[state], true);
                _seenState = state;
            }
            // Written only when it changes: thousands of followers each step would otherwise dirty a line apiece.
            if (!ReferenceEquals(currentAnim, StateBools[state])) currentAnim = StateBools[state];
        }
        if (_hero == null || !_hero.IsAlive) _hero = PositionSpaceSystem.Instance?.movement;
        if (_hero != null)
        {
            var direction = _hero.smoothnesDirection;
            if (!held || direction != _seenDirection)
            {
                a?.SetFloat(DirectionId, direction);
                _seenDirection = direction;
            }
        }
        if (a == null) return;
        var version = a.ParameterVersion;
        var count = a.ParameterCount;
        if (version != _seenVersion) _seenVersion = version;
        if (count != _seenCount) _seenCount = count;
    }

    private static string[] BuildStateBools()
    {
        var states = Enum.GetValues<IStates.State>();
        var max = 0;
        foreach (var state in states) max = Math.Max(max, (int)state);
        var names = new string[max + 1];
        Array.Fill(names, "");
        foreach (var state in states)
            if ((int)state >= 0) names[(int)state] = BoolParameterOf(state) ?? "";
        return names;
    }

    /// <summary>The bool parameter that shows <paramref name="state"/>; states without one switch nothing.</summary>
    public static string? BoolParameterOf(IStates.State state) => state switch
    {
        IStates.State.Idle => "Idle",
        IStates.State.Run => "Run",
        IStates.State.Jump => "Jump",
        IStates.State.Fall => "Crashed",
        IStates.State.Win => "Finished",
        _ => null,
    };

    public void SwitcherBool(string name, bool value)
    {
        ResetBool();
        animator?.SetBool(name, value);
        currentAnim = name;
    }

    /// <summary>Sets every bool parameter of the animator to false.</summary>
    public void ResetBool()
    {
        if (animator == null) return;
        if (_boolsOf != animator.Controller || _bools.Length == 0 && animator.ParameterCount > 0) ReadBools();
        foreach (var id in _boolIds) animator.SetBool(id, false);
    }

    private void ReadBools()
    {
        var controller = animator!.Controller;
        var read = _lastRead;
        if (read.Of != controller || read.Count != animator.ParameterCount || controller == null)
        {
            var names = new List<string>();
            for (var i = 0; i < animator.ParameterCount; i++)
            {
                var parameter = animator.GetParameter(i);
                if (parameter.Type == AnimatorControllerParameterType.Bool) names.Add(parameter.Name);
            }
            var bools = names.ToArray();
            read = (controller, animator.ParameterCount, bools, Array.ConvertAll(bools, Animator.StringToHash));
            _lastRead = read;
        }
        _boolsOf = controller;
        _bools = read.Names;
        _boolIds = read.Ids;
    }

    public void StopThisAnim()
    {
        if (currentAnim == "") return;
        animator?.SetBool(currentAnim, false);
        currentAnim = "";
    }

    public void SetFloat(string name, float value) => animator?.SetFloat(name, value);
}
