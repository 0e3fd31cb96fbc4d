using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The arena fighters' clips and the controller that plays them, all on the model itself: a breathing idle, a walk and
/// a run that bob, a lunge for an attack, and a fall to the floor for death. The controller's states carry the clips' names.
/// </summary>
public sealed class ArenaClips
{
    public const string IdleName = "Idle";
    public const string WalkName = "Walk";
    public const string RunName = "Run";
    public const string DeathName = "Death";

    private ArenaClips(AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip attack, AnimationClip death)
    {
        Idle = idle;
        Walk = walk;
        Run = run;
        Attack = attack;
        Death = death;
        Controller = new AnimatorController("Arena Fighter");
        Controller.AddState(idle);
        Controller.AddState(walk);
        Controller.AddState(run);
        Controller.AddState(attack);
        Controller.AddState(death);
    }

    public AnimationClip Idle { get; }
    public AnimationClip Walk { get; }
    public AnimationClip Run { get; }
    public AnimationClip Attack { get; }
    public AnimationClip Death { get; }
    public AnimatorController Controller { get; }

    /// <summary>The clips addressable by index: the attack is 0.</summary>
    public List<AnimationClip> Indexed => [Attack, Idle, Walk, Run];

    /// <summary>
    /// A fighter whose attack clip, named <paramref name="attackName"/>, lasts <paramref name="attackSeconds"/> and leans the
    /// model forward by up to <paramref name="lungeDegrees"/>.
    /// </summary>
    public static ArenaClips Create(string attackName, float attackSeconds, float lungeDegrees = 35f)
    {
        var idle = Loop(IdleName, 1.2f, AnimationProperty.ScaleY, 1f, 1.04f);
        var walk = Loop(WalkName, 0.6f, AnimationProperty.PositionY, 0f, 0.08f);
        var run = Loop(RunName, 0.36f, AnimationProperty.PositionY, 0f, 0.14f);

        var attack = new AnimationClip(attackName) { IsLooping = false };
        var a = attackSeconds;
        attack.SetCurve("", AnimationProperty.EulerX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(a * 0.3f, -15f),
            new Keyframe(a * 0.5f, lungeDegrees), new Keyframe(a, 0f)));
        attack.SetCurve("", AnimationProperty.PositionZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(a * 0.5f, lungeDegrees / 100f),
            new Keyframe(a, 0f)));

        var death = new AnimationClip(DeathName) { IsLooping = false };
        death.SetCurve("", AnimationProperty.EulerX, AnimationCurve.EaseInOut(0f, 0f, 0.8f, 90f));
        death.SetCurve("", AnimationProperty.PositionY, AnimationCurve.EaseInOut(0f, 0f, 0.8f, -0.3f));
        return new ArenaClips(idle, walk, run, attack, death);
    }

    private static AnimationClip Loop(string name, float seconds, AnimationProperty property, float rest, float peak)
    {
        var clip = new AnimationClip(name) { IsLooping = true };
        clip.SetCurve("", property, new AnimationCurve(new Keyframe(0f, rest), new Keyframe(seconds * 0.5f, peak), new Keyframe(seconds, rest)));
        return clip;
    }
}
