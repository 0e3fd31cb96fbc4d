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

    [NonSerialized] private AnimatorController? _boolsOf;

    [NonSerialized] private MovementHero? _hero;

    protected override void Awake()
    {
        if (animator == null) animator = GetComponent<Animator>();
        if (gameobject == null) gameobject = GetComponent<Gameobject>();
    }

    protected override void FixedUpdate()
    {
        if (gameobject == null) return;
        var name = BoolParameterOf(gameobject.state);
        if (name != null) SwitcherBool(name, true);
        if (_hero == null || !_hero.IsAlive) _hero = PositionSpaceSystem.Instance?.movement;
        if (_hero != null) SetFloat("Direction", _hero.smoothnesDirection);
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
        foreach (var name in _bools) animator.SetBool(name, false);
    }

    private void ReadBools()
    {
        _boolsOf = animator!.Controller;
        var names = new List<string>();
        for (var i = 0; i < animator.ParameterCount; i++)
        {
            var parameter = animator.GetParameter(i);
            if (parameter.Type == AnimatorControllerParameterType.Bool) names.Add(parameter.Name);
        }
        _bools = names.ToArray();
    }

    public void StopThisAnim()
    {
        if (currentAnim == "") return;
        animator?.SetBool(currentAnim, false);
        currentAnim = "";
    }

    public void SetFloat(string name, float value) => animator?.SetFloat(name, value);
}
