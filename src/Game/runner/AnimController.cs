using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Drives a follower's animator from its state: one bool parameter per state, switched on alone each physics step.</summary>
public class AnimController : Script
{
    public Animator? animator;
    public string currentAnim = "";
    public Gameobject? gameobject;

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
        for (var i = 0; i < animator.ParameterCount; i++)
        {
            var parameter = animator.GetParameter(i);
            if (parameter.Type == AnimatorControllerParameterType.Bool) animator.SetBool(parameter.Name, false);
        }
    }

    public void StopThisAnim()
    {
        if (currentAnim == "") return;
        animator?.SetBool(currentAnim, false);
        currentAnim = "";
    }

    public void SetFloat(string name, float value) => animator?.SetFloat(name, value);
}
