using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of a crowd of animated followers: each runs a controller with five bool states (transitions from any state)
/// and a clip that moves and turns four limbs. The allocated-bytes column should read 0: binding happens once.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private static readonly string[] States = { "Idle", "Run", "Jump", "Crashed", "Finished" };
    private GameHost? _host;
    private Animator[] _animators = Array.Empty<Animator>();
    private int _frame;

    [Params(50, 200, 800)]
    public int Followers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock());
        var controller = Controller();
        var template = SceneObject.CreateTemplate("Follower");
        foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR" }) SceneObject.CreateChild(limb, template.Transform);
        template.AddComponent<Animator>().Controller = controller;

        _animators = new Animator[Followers];
        for (var i = 0; i < Followers; i++) _animators[i] = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        for (var i = 0; i < 64; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Every follower switches its bool and direction, as the crowd does each physics step, then the frame runs.</summary>
    [Benchmark]
    public void Frame()
    {
        var state = States[(_frame++ / 32) % States.Length];
        foreach (var a in _animators)
        {
            for (var i = 0; i < States.Length; i++) a.SetBool(States[i], false);
            a.SetBool(state, true);
            a.SetFloat("Direction", 0.5f);
        }
        _host!.Step();
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Follower");
        c.AddParameter("Direction", AnimatorControllerParameterType.Float);
        for (var s = 0; s < States.Length; s++)
        {
            var clip = new AnimationClip(States[s]) { IsLooping = true };
            foreach (var limb in new[] { "ArmL", "ArmR", "LegL", "LegR" })
            {
                clip.SetCurve(limb, AnimationProperty.PositionY, AnimationCurve.EaseInOut(0f, 0f, 0.5f + s * 0.1f, 0.3f));
                clip.SetCurve(limb, AnimationProperty.EulerX, AnimationCurve.Linear(0f, -30f, 0.5f + s * 0.1f, 30f));
            }
            c.AddParameter(States[s], AnimatorControllerParameterType.Bool);
            var state = c.AddState(clip);
            c.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0f, States[s]).Duration = 0.1f;
        }
        return c;
    }
}
