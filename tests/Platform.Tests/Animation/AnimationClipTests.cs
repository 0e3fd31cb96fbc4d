/*
 * Checks how an AnimationClip writes its curves into a small lamp hierarchy and how it works out
 * its length. LampClip builds the clip and Lamp the objects, and a curve lands only where its path
 * matches a child name. The clip is applied either directly, with SampleAnimation at a chosen
 * time, or through an Animator stepped by a fixed clock of 1/16 s. xUnit makes a new instance of
 * the class for each case, so each case has its own host, disposed afterwards.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class AnimationClipTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 16.0)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Offers a float, a color, a bool property and an int as curve targets, and counts its
    /// OnEnable calls so that a test can tell how often the bulb was really switched on.
    /// </summary>
    public sealed class Glow : Component
    {
        public float intensity;
        public Color tint = Color.White;
        public bool Lit { get; set; }
        public int level;
        public int enables;

        protected internal override void OnEnable() => enables++;
    }

    /// <summary>A lamp whose "Bulb" child switches on at 0.5 s while its glow ramps up, fades in and steps up in level.</summary>
    private static AnimationClip LampClip()
    {
        var clip = new AnimationClip("Lamp");
        clip.SetCurve("Bulb", AnimationProperty.Active, AnimationCurve.Steps((0f, 0f), (0.5f, 1f)));
        clip.SetCurve("Bulb", typeof(Glow), "intensity", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Bulb", typeof(Glow), "tint.a", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // The curve names "lit" while the property is Lit; the theory expects the two to match.
        clip.SetCurve("Bulb", typeof(Glow), "lit", AnimationCurve.Steps((0f, 0f), (0.75f, 1f)));
        // An int takes a whole number from a sloping curve: at 0.8 s the curve gives 3.2 and level
        // becomes 3.
        clip.SetCurve("Bulb", typeof(Glow), "level", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.SetCurve("Shade", AnimationProperty.EulerY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        // Lamp has no such child, so every sample also shows that an unmatched path leaves the
        // other curves working.
        clip.SetCurve("Missing/Path", AnimationProperty.ScaleX, AnimationCurve.Constant(0f, 1f, 3f));
        return clip;
    }

    private static (SceneObject Lamp, Glow Glow, Transform Shade) Lamp()
    {
        var lamp = new SceneObject("Lamp");
        var bulb = SceneObject.CreateChild("Bulb", lamp.Transform);
        // Switched off before Glow is added, so OnEnable has not run and enables is still 0 when a
        // test begins.
        bulb.SetActive(false);
        var glow = bulb.AddComponent<Glow>();
        var shade = SceneObject.CreateChild("Shade", lamp.Transform);
        shade.Transform.LocalEulerAngles = new(10f, 0f, 0f);
        return (lamp, glow, shade.Transform);
    }

    /// <summary>
    /// The last row samples at 5 s, past the 1 s length, and expects the values of the last keys.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0.5f, 0.25f, false, 1, 22.5f)]
    [InlineData(0.5f, true, 1f, 0.5f, false, 2, 45f)]
    [InlineData(0.8f, true, 1.6f, 0.8f, true, 3, 72f)]
    [InlineData(5f, true, 2f, 1f, true, 4, 90f)]
    public void ActiveStateMembersAndEulerCurvesApply(float time, bool active, float intensity, float alpha, bool lit, int level, float yaw)
    {
        var (lamp, glow, shade) = Lamp();
        LampClip().SampleAnimation(lamp, time);

        Assert.Equal(active, glow.SceneObject.ActiveSelf);
        Assert.Equal(intensity, glow.intensity, 5);
        Assert.Equal(alpha, glow.tint.a, 5);
        Assert.Equal(1f, glow.tint.r);
        Assert.Equal(lit, glow.Lit);
        Assert.Equal(level, glow.level);
        // The x angle has no curve and keeps its rest value.
        Assert.Equal(10f, shade.LocalEulerAngles.X, 3);
        Assert.Equal(yaw, shade.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void AnAnimatorSwitchesObjectsAndMembersFrameByFrame()
    {
        var (lamp, glow, _) = Lamp();
        var controller = new AnimatorController("Lamp");
        controller.AddState(LampClip());
        lamp.AddComponent<Animator>().Controller = controller;

        // The first frame shows time 0, so eight frames reach 7/16 s and intensity is 2 * 0.4375 =
        // 0.875, written although the bulb is inactive. The ninth frame reaches the step at 0.5 s.
        _host.RunFrames(8);
        Assert.False(glow.SceneObject.ActiveSelf);
        Assert.Equal(0, glow.enables);
        Assert.Equal(0.875f, glow.intensity, 5);

        _host.RunFrames(1);
        Assert.True(glow.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, glow.enables);
        Assert.Equal(1f, glow.intensity, 5);
    }

    [Fact]
    public void ACurveOnAMemberThatCannotBeAnimatedWarnsAndTheRestStillApplies()
    {
        var (lamp, glow, _) = Lamp();
        var clip = LampClip();
        clip.SetCurve("Bulb", typeof(Glow), "colour", AnimationCurve.Constant(0f, 1f, 1f));
        // A color can be animated by channel, as "tint.a" is, but not as a whole.
        clip.SetCurve("Bulb", typeof(Glow), "tint", AnimationCurve.Constant(0f, 1f, 1f));

        clip.SampleAnimation(lamp, 1f);

        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Animation clip 'Lamp': Glow.colour is not a float, int or bool member."));
        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Animation clip 'Lamp': Glow.tint is not a float, int or bool member."));
        Assert.Equal(2f, glow.intensity, 5);
    }

    [Fact]
    public void LengthFollowsTheLastKeyUnlessSet()
    {
        var clip = LampClip();
        Assert.Equal(1f, clip.Length);
        // GetCurve hands out the clip's own curve, so the edits below change the clip's length
        // directly.
        var intensity = clip.GetCurve("Bulb", typeof(Glow), "intensity")!;
        var last = intensity.AddKey(1.5f, 3f);
        Assert.Equal(1.5f, clip.Length);
        // Moving a key can change its index, so the returned one is kept for RemoveKey.
        last = intensity.MoveKey(last, new Keyframe(2.5f, 3f));
        Assert.Equal(2.5f, clip.Length);
        intensity.RemoveKey(last);
        Assert.Equal(1f, clip.Length);
        intensity.Keys = [new Keyframe(0f, 1f), new Keyframe(3f, 2f)];
        Assert.Equal(3f, clip.Length);
        // A null curve removes the entry; the remaining curves end at 1 s.
        clip.SetCurve("Bulb", typeof(Glow), "intensity", null);
        Assert.Equal(1f, clip.Length);
        clip.Length = 4f;
        Assert.Equal(4f, clip.Length);
        Assert.Null(clip.GetCurve("Bulb", AnimationProperty.PositionX));
    }
}
