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

    /// <summary>
    /// The scene's count of parameter changes when the values above were taken from <see cref="_seenAnimator"/> (one on
    /// this object, so counted in this scene), and whether its controller was the one the bools came from.
    /// </summary>
    [NonSerialized] private int _seenChanges = -1;
    [NonSerialized] private Animator? _seenAnimator;
    [NonSerialized] private bool _seenOwnController;
    [NonSerialized] private AnimationSystem? _animation;

    protected override void Awake()
    {
        if (animator == null) animator = GetComponent<Animator>();
        if (gameobject == null) gameobject = GetComponent<Gameobject>();
        _animation = SceneObject.Scene?.Animation;
    }

    protected override void FixedUpdate()
    {
        if (gameobject == null) return;
        var a = animator;
        // No animator of the scene changed a parameter or its controller since this step last looked: what was read then
        // still stands, and the animator (one more object per follower to fetch) is not read at all.
        var unchanged = a != null && a == _seenAnimator && _animation != null && _animation.ParameterChanges == _seenChanges
            && _seenOwnController && _boolsOf != null && _boolsOf.Parameters.Count == _seenCount;
        // Values this component wrote last step that nobody has changed since are not written again.
        var held = unchanged
            || a != null && a.ParameterVersion == _seenVersion && a.Controller == _boolsOf && a.ParameterCount == _seenCount;
        var wrote = false;
        var state = (int)gameobject.state;
        if ((uint)state < (uint)StateBools.Length && StateBools[state].Length > 0)
        {
            if (!held || state != _seenState)
            {
                ResetBool();
                a?.SetBool(StateBoolIds[state], true);
                _seenState = state;
                wrote = true;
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
                wrote = true;
            }
        }
        if (a == null || unchanged && !wrote) return;
        var version = a.ParameterVersion;
        var count = a.ParameterCount;
        var own = a.Controller == _boolsOf;
        var changes = _animation?.ParameterChanges ?? -1;
        var seen = a.IsAlive && a.SceneObject == SceneObject ? a : null;
        if (seen != _seenAnimator) _seenAnimator = seen;
        if (version != _seenVersion) _seenVersion = version;
        if (count != _seenCount) _seenCount = count;
        if (own != _seenOwnController) _seenOwnController = own;
        if (changes != _seenChanges) _seenChanges = changes;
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
