/*
 * Runs the two entities that play an intro clip followed by a loop, one driving an Animation
 * component and one an Animator with a controller, and the small TestAnimator helper. Clips are
 * made in code, and a pair is chosen by its index in two parallel lists, where a null means that
 * half is missing. Time is counted in frames of the host, 64 to the second, so frame counts
 * divided by 64 are compared with clip lengths. The bounds leave a few frames of slack for the
 * step in which a change is noticed.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class AnimationEntityTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of <paramref name="length"/> seconds that moves the object's x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static AnimationClip Clip(string name, float length, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", AnimationProperty.PositionX, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    /// <summary>
    /// Builds the object inactive and wakes it last, so that the components start with the fading
    /// flag and both clip lists already filled. One entry is added to each list per pair, null or
    /// not, to keep the indices in step.
    /// </summary>
    private AnimationControllEntity Player(bool fading, params (AnimationClip? Intro, AnimationClip? Loop)[] pairs)
    {
        _host.MakeCurrent();
        var obj = new SceneObject("Prop", _host.Scene);
        obj.SetActive(false);
        obj.AddComponent<Animation>();
        var entity = obj.AddComponent<AnimationControllEntity>();
        entity.isFading = fading;
        foreach (var (intro, loop) in pairs)
        {
            entity.idleClip.Add(intro);
            entity.loopClip.Add(loop);
        }
        obj.SetActive(true);
        return entity;
    }

    private static Animation Clips(Component c) => c.GetComponent<Animation>()!;

    /// <summary>
    /// Gives up after 640 frames, ten seconds of host time, far longer than the clips used here.
    /// </summary>
    private int FramesUntil(Func<bool> condition) => _host.RunUntil(condition, 640);

    [Fact]
    public void AnIntroPlaysOnceThenItsLoopAndALoopOnlyPairStartsAtOnce()
    {
        var entity = Player(false, (Clip("Intro", 1f, 0f, 1f), Clip("Loop", 0.5f, 5f, 6f)), (null, Clip("Spin", 0.5f, 9f, 10f)));
        var clips = Clips(entity);

        entity.RunAnim(0);
        Assert.True(clips.IsPlaying("Intro"));
        var frames = FramesUntil(() => clips.IsPlaying("Loop"));
        // The intro lasts 1 s, so the loop has to take over at about 64 frames.
        Assert.InRange(frames / 64f, 0.98f, 1.05f);
        Assert.Equal(WrapMode.Loop, clips.WrapMode);

        entity.RunAnim(1);
        _host.Step();
        Assert.True(clips.IsPlaying("Spin"));
        // Spin moves x from 9 to 10, so a position in that range shows that the clip really drives
        // the object one step after the request.
        Assert.InRange(entity.Transform.LocalPosition.X, 9f, 10f);
    }

    [Fact]
    public void WithFadingTheCrossFadeToTheLoopStartsTheFadeTimeBeforeTheIntroEnds()
    {
        var entity = Player(true, (Clip("Intro", 1f, 0f, 1f), Clip("Loop", 0.5f, 5f, 6f)));
        var clips = Clips(entity);

        entity.RunAnim(0);
        // The start of the fade shows as the first weight on Loop, or as Loop being reported as
        // playing, whichever comes first.
        var frames = FramesUntil(() => clips["Loop"]!.Weight > 0f || clips.IsPlaying("Loop"));

        // The change begins 0.06 to 0.12 s before the 1 s intro is over; without fading it would
        // come at the end.
        Assert.InRange(frames / 64f, 0.88f, 0.94f);
        // A quarter of a second more lets the fade run out.
        _host.RunFrames(16);
        Assert.True(clips.IsPlaying("Loop"));
    }

    [Fact]
    public void ANewRequestDuringAnIntroCancelsTheFirstPairsLoop()
    {
        var entity = Player(false, (Clip("Intro", 1f, 0f, 1f), Clip("Loop", 0.5f, 5f, 6f)), (Clip("Wave", 2f, 20f, 21f), null));
        var clips = Clips(entity);

        entity.RunAnim(0);
        // Half a second in, the intro is half done. The 64 frames after the new request pass the
        // moment at 1 s when the old loop would have begun, while Wave, 2 s long, is still
        // running.
        _host.RunFrames(32);
        entity.RunAnim(1);
        _host.RunFrames(64);

        Assert.False(clips.IsPlaying("Loop"));
        Assert.True(clips.IsPlaying("Wave"));
    }

    /// <summary>
    /// Adds one state per clip; the tests then ask for a state by the name of its clip.
    /// </summary>
    private static AnimatorController Controller(params AnimationClip[] clips)
    {
        var controller = new AnimatorController();
        foreach (var clip in clips) controller.AddState(clip);
        return controller;
    }

    [Fact]
    public void TheControllerEntityPlaysTheIntroStateThenTheLoopStateAndALoopOnlyPairAtOnce()
    {
        _host.MakeCurrent();
        var intro = Clip("Intro", 0.5f, 0f, 1f);
        var loop = Clip("Loop", 0.5f, 5f, 6f);
        var wave = Clip("Wave", 0.5f, 7f, 8f);
        var obj = new SceneObject("Dancer", _host.Scene);
        // The animator sits on a child and is there before the entity is added, since the entity
        // has to find it without being given it.
        var animator = SceneObject.CreateChild("Body", obj.Transform).AddComponent<Animator>();
        animator.Controller = Controller(intro, loop, wave);
        var entity = obj.AddComponent<AnimatorControllEntity>();
        // Pair 0 is Intro then Loop; pair 1 has no intro and goes straight to Wave.
        entity.idleAnimations.AddRange([intro, null]);
        entity.loopAnimations.AddRange([loop, wave]);
        Assert.Same(animator, entity.animator);

        entity.RunAnim(0);
        Assert.Contains("Play idle Intro", _host.LogCapture.Entries.Select(e => e.Text));
        var frames = FramesUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Loop"));
        Assert.InRange(frames / 64f, 0.45f, 0.55f);
        Assert.Contains("On animation idle end, loop Loop", _host.LogCapture.Entries.Select(e => e.Text));

        entity.RunAnim(1);
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        // With no intro there is no end to wait for, so the watch for a state change must be off.
        Assert.False(entity.isListenForAnimationChange);
        Assert.Contains("No idle, but have loop animation to play Wave", _host.LogCapture.Entries.Select(e => e.Text));
    }

    [Fact]
    public void TheControllerEntityWithoutAControllerSaysSoAndTestAnimatorSetsBoolAndSpeed()
    {
        _host.MakeCurrent();
        // There is no Animator on this object or below it, so the reference stays null and a log
        // line names the object.
        var lonely = new SceneObject("Lonely", _host.Scene).AddComponent<AnimatorControllEntity>();
        Assert.Null(lonely.animator);
        Assert.Contains(_host.LogCapture.Entries, e => e.Text.StartsWith("Animator for Lonely") && e.Text.EndsWith("didn't found"));

        var controller = Controller(Clip("Idle", 1f, 0f, 0f));
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        var animator = new SceneObject("Target", _host.Scene).AddComponent<Animator>();
        animator.Controller = controller;
        var test = new SceneObject("Tester", _host.Scene).AddComponent<TestAnimator>();
        test.m_targetAnimator = animator;
        test.m_boolName = "Run";
        test.m_boolValue = true;
        test.m_speed = 2.5f;

        // Setting the fields changes nothing on the animator yet; the two commands, addressed as
        // object, component and method, carry the values over.
        Assert.True(DevCommands.Run(_host.Scene, "Tester:TestAnimator.SetBool").Ok);
        Assert.True(DevCommands.Run(_host.Scene, "Tester:TestAnimator.SetSpeed").Ok);
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(2.5f, animator.Speed);
    }
}
