using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// An animator holding the end of a clip that does not loop dozes in the animation system; whatever then touches it, it
/// must report and show, frame by frame and to the bit, what an animator kept awake shows. The awake twin runs the
/// inverse-kinematics pass with no goals, which changes no pose but keeps it stepping itself.
/// </summary>
public class AnimatorDozeTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Action<Rig>> Touches => new()
    {
        { "nothing", _ => { } },
        { "a bool that starts a transition back", rig => rig.Animator.SetBool("Back", true) },
        { "a bool that changes nothing", rig => rig.Animator.SetBool("Other", true) },
        { "a float no transition tests, set every frame", rig => rig.EveryFrame(() => rig.Animator.SetFloat("Lean", rig.Arm.LocalPosition.X)) },
        { "a slower animator", rig => rig.Animator.Speed = 0.5f },
        { "a state sped up", rig => rig.Controller.FindState("Reach")!.Speed = 3f },
        { "a state turned backwards", rig => rig.Controller.FindState("Reach")!.Speed = -1f },
        { "a state set to loop", rig => rig.Controller.FindState("Reach")!.Loop = true },
        { "a state given another clip", rig => rig.Controller.FindState("Reach")!.Clip = rig.Controller.FindState("Back")!.Clip },
        { "the clip made longer", rig => rig.Reach.SetCurve("Arm", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 3f, 5f)) },
        { "a transition on exit time added", rig => rig.Controller.FindState("Reach")!.AddTransition(rig.Controller.FindState("Back")!) },
        { "a transition on a condition that already holds added", AddHoldingTransition },
        { "a play from the start", rig => rig.Animator.Play("Reach", 0, 0f) },
        { "a cross-fade", rig => rig.Animator.CrossFade("Back", 0.5f) },
        { "its arm moved by someone else", rig => rig.Arm.LocalPosition = new Vector3(9f, 0f, 0f) },
        { "a disable and enable", rig => { rig.Animator.Enabled = false; rig.Animator.Enabled = true; } },
        { "a manual step", rig => rig.Animator.Update(0.1f) },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ADozingAnimatorShowsWhatAnAwakeOneShowsWhateverTouchesIt(string name, Action<Rig> touch)
    {
        var dozing = new Rig("Dozing");
        var awake = new Rig("Awake");
        awake.Animator.IKPass = true;
        _host.RunFrames(40);
        Assert.True(dozing.Animator.IsDozing, name);
        Assert.False(awake.Animator.IsDozing, name);

        touch(dozing);
        touch(awake);
        // What it reports is read at the end only: reading wakes a dozing animator.
        for (var i = 1; i <= 60; i++)
        {
            _host.RunFrames(1);
            Assert.Equal(BitConverter.SingleToInt32Bits(awake.Arm.LocalPosition.X), BitConverter.SingleToInt32Bits(dozing.Arm.LocalPosition.X));
        }
        Assert.Equal(awake.Show(), dozing.Show());
    }

    [Fact]
    public void AHeldAnimatorDozesUntilTouchedAndDozesAgainOnceItHoldsOnceMore()
    {
        var rig = new Rig("Rig");
        _host.RunFrames(10);
        Assert.True(rig.Animator.IsDozing);

        // Parameters no transition tests leave it dozing; one a transition tests wakes it, even set to what it was.
        rig.Animator.SetFloat("Lean", 2f);
        rig.Animator.SetBool("Other", true);
        Assert.True(rig.Animator.IsDozing);
        rig.Animator.SetBool("Back", false);
        Assert.False(rig.Animator.IsDozing);
        _host.RunFrames(1);
        Assert.True(rig.Animator.IsDozing);

        rig.Animator.Controller.FindState("Reach")!.Loop = true;
        _host.RunFrames(2);
        Assert.False(rig.Animator.IsDozing);
    }

    private static void AddHoldingTransition(Rig rig)
    {
        var t = rig.Controller.FindState("Reach")!.AddTransition(rig.Controller.FindState("Back")!);
        t.HasExitTime = false;
        t.AddCondition(AnimatorConditionMode.IfNot, 0f, "Other");
    }

    /// <summary>One object whose arm slides to x = 5 over a quarter of a second and holds; "Back" cross-fades to a clip that brings it back.</summary>
    public sealed class Rig
    {
        public Rig(string name)
        {
            var root = new SceneObject(name);
            Arm = SceneObject.CreateChild("Arm", root.Transform).Transform;
            Reach = new AnimationClip("Reach") { IsLooping = false };
            Reach.SetCurve("Arm", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 0.25f, 5f));
            var back = new AnimationClip("Back") { IsLooping = false };
            back.SetCurve("Arm", AnimationProperty.PositionX, AnimationCurve.Linear(0f, 5f, 0.5f, -1f));
            Controller = new AnimatorController(name);
            Controller.AddParameter("Back", AnimatorControllerParameterType.Bool);
            Controller.AddParameter("Other", AnimatorControllerParameterType.Bool);
            Controller.AddParameter("Lean", AnimatorControllerParameterType.Float);
            var reach = Controller.AddState(Reach);
            var backState = Controller.AddState(back);
            var go = reach.AddTransition(backState);
            go.HasExitTime = false;
            go.AddCondition(AnimatorConditionMode.If, 0f, "Back");
            Animator = root.AddComponent<Animator>();
            Animator.Controller = Controller;
            root.AddComponent<FrameHook>().Rig = this;
        }

        /// <summary>Runs <paramref name="action"/> in each frame's Update, before the animation pass.</summary>
        public void EveryFrame(Action action) => _everyFrame.Add(action);

        private readonly List<Action> _everyFrame = new();

        private sealed class FrameHook : Script
        {
            public Rig? Rig;

            protected internal override void Update()
            {
                if (Rig == null) return;
                foreach (var action in Rig._everyFrame) action();
            }
        }

        public Transform Arm { get; }
        public AnimationClip Reach { get; }
        public AnimatorController Controller { get; }
        public Animator Animator { get; }

        /// <summary>What the animator reports and shows, to the bit.</summary>
        public string Show()
        {
            var info = Animator.GetCurrentAnimatorStateInfo(0);
            var next = Animator.GetNextAnimatorStateInfo(0);
            return $"{info.Name} {BitConverter.SingleToInt32Bits(info.NormalizedTime)} {BitConverter.SingleToInt32Bits(info.Length)} "
                + $"{next.Name} {BitConverter.SingleToInt32Bits(next.NormalizedTime)} {Animator.IsInTransition(0)} "
                + $"{BitConverter.SingleToInt32Bits(Arm.LocalPosition.X)}";
        }
    }
}
