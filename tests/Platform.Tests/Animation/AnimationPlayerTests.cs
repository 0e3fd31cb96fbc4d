/*
 * Checks the Animation component, which plays clips held by name, on a chest whose lid height
 * shows the pose. Lift makes one-second clips that move the lid in a straight line, and Chest
 * builds the object with "Open" already added. Tests start playback, step the host by whole
 * frames, then compare each state's time and weight with the lid's position. Unlike an Animator,
 * the player already advances in the first frame after Play, so n frames give n/8 s.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times can be compared without a
    /// tolerance.
    /// </summary>
    private const float Frame = 1f / 8f;
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    private static AnimationClip Lift(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("Lid", AnimationProperty.PositionY, AnimationCurve.Linear(0f, from, 1f, to));
        return clip;
    }

    /// <summary>
    /// No default clip is set here, so the lid stays still until a test calls Play.
    /// </summary>
    private static (Animation Player, Transform Lid) Chest()
    {
        var chest = new SceneObject("Chest");
        var lid = SceneObject.CreateChild("Lid", chest.Transform);
        var player = chest.AddComponent<Animation>();
        player.AddClip(Lift("Open", 0f, 1f), "Open");
        return (player, lid.Transform);
    }

    /// <summary>Where the wrap mode is set: on the player, on the clip's state, or on the clip itself.</summary>
    public sealed record WrapSetting(string Name, Action<Animation, AnimationState, WrapMode> Set)
    {
        public override string ToString() => Name;
    }

    private static readonly WrapSetting OnPlayer = new("player", (player, _, mode) => player.WrapMode = mode);
    private static readonly WrapSetting OnState = new("state", (_, state, mode) => state.WrapMode = mode);
    /// <summary>
    /// Changes the clip through its state; the clip is made anew by Chest for each case, so the
    /// mode does not carry over.
    /// </summary>
    private static readonly WrapSetting OnClip = new("clip", (_, state, mode) => state.Clip.WrapMode = mode);

    /// <summary>
    /// Columns are mode, where it is set, frames run, whether it still plays, state time and lid
    /// height. A wrapped state's time keeps counting: ten looped frames give 1.25 while the lid is
    /// at 0.25. Once stops on reaching 1 s after eight frames, which resets the time to 0 but
    /// leaves the lid at the end pose. Default ends the same way.
    /// </summary>
    public static TheoryData<WrapMode, WrapSetting, int, bool, float, float> Wraps => new()
    {
        { WrapMode.Loop, OnPlayer, 10, true, 1.25f, 0.25f },
        { WrapMode.Loop, OnClip, 10, true, 1.25f, 0.25f },
        { WrapMode.PingPong, OnState, 10, true, 1.25f, 0.75f },
        { WrapMode.ClampForever, OnPlayer, 10, true, 1.25f, 1f },
        { WrapMode.Once, OnPlayer, 4, true, 0.5f, 0.5f },
        { WrapMode.Once, OnState, 8, false, 0f, 1f },
        { WrapMode.Default, OnPlayer, 10, false, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void PlaysAndWrapsOrStopsByWrapMode(WrapMode mode, WrapSetting setOn, int frames, bool playing, float time, float lidY)
    {
        var (player, lid) = Chest();
        var state = player["Open"]!;
        setOn.Set(player, state, mode);

        Assert.True(player.Play("Open"));
        _host.RunFrames(frames);

        Assert.Equal(playing, player.IsPlaying("Open"));
        Assert.Equal(playing, player.IsPlaying());
        Assert.Equal(time, state.Time);
        // Normalized time equals time because the clip lasts exactly 1 s.
        Assert.Equal(time, state.NormalizedTime);
        Assert.Equal(lidY, lid.LocalPosition.Y, 5);
    }

    [Fact]
    public void ACrossFadeMovesTheWeightsAndBlendsThePoses()
    {
        var (player, lid) = Chest();
        player.AddClip(Lift("Low", 0f, 0f), "Low");
        player.AddClip(Lift("High", 2f, 2f), "High");
        player.WrapMode = WrapMode.Loop;
        player.Play("Low");
        _host.RunFrames(1);

        // The fade takes 0.5 s, or four frames. After two, both weights are 0.5 and the lid is at
        // 0.5 * 0 + 0.5 * 2 = 1.
        player.CrossFade("High", 0.5f);
        _host.RunFrames(2);
        Assert.Equal(0.5f, player["High"]!.Weight, 5);
        Assert.Equal(0.5f, player["Low"]!.Weight, 5);
        Assert.Equal(1f, lid.LocalPosition.Y, 5);

        _host.RunFrames(2);
        Assert.Equal(2f, lid.LocalPosition.Y, 5);
        // A clip faded out completely is stopped and rewound, not left running at weight 0.
        Assert.False(player.IsPlaying("Low"));
        Assert.Equal(0f, player["Low"]!.Time);
        Assert.Equal(1f, player["High"]!.Weight);
    }

    [Fact]
    public void ClipsAreHeldByNameAndSampledOnRequest()
    {
        var (player, lid) = Chest();
        var close = Lift("Close", 1f, 0f);
        // The name given here is the key; the clip's own name, "Close", finds nothing.
        player.AddClip(close, "Shut");
        Assert.Equal(2, player.ClipCount);
        Assert.Same(close, player.GetClip("Shut"));
        Assert.Null(player.GetClip("Close"));
        Assert.Equal(new[] { "Open", "Shut" }, player.Select(s => s.Name));

        // Setting the time of a state that plays, then sampling, shows that pose in this frame.
        player.Play("Shut");
        // Close runs from 1 down to 0, so a quarter of the way through the lid is at 0.75.
        player["Shut"]!.NormalizedTime = 0.25f;
        player.Sample();
        Assert.Equal(0.75f, lid.LocalPosition.Y, 5);

        player.Stop();
        Assert.False(player.IsPlaying());
        Assert.Equal(0f, player["Shut"]!.Time);
        // Stopping rewinds the state but does not pose the lid, which would be at 1 for time 0; it
        // stays at 0.75 in later frames too.
        _host.RunFrames(2);
        Assert.Equal(0.75f, lid.LocalPosition.Y, 5);

        Assert.False(player.Play("Missing"));
        Assert.True(_host.LogCapture.Contains(LogLevel.Warning, "Animation clip 'Missing' does not exist."));

        // The default clip joins under its own name when played.
        player.Clip = close;
        // The same clip is already held as "Shut", yet it is added again as "Close", which makes
        // three.
        Assert.True(player.Play());
        Assert.True(player.IsPlaying("Close"));
        Assert.Equal(3, player.ClipCount);
    }

    [Fact]
    public void ACopyPlaysItsDefaultClipOnItsOwn()
    {
        var template = SceneObject.CreateTemplate("Chest");
        SceneObject.CreateChild("Lid", template.Transform);
        var player = template.AddComponent<Animation>();
        // A default clip makes each copy start by itself, with no call to Play.
        player.Clip = Lift("Open", 0f, 1f);
        player.AddClip(player.Clip, "Open");

        var first = SceneObject.Instantiate(template);
        _host.RunFrames(4);
        // Made four frames later, so the first copy has run six frames (0.75 s) and the second two
        // (0.25 s).
        var second = SceneObject.Instantiate(template);
        _host.RunFrames(2);

        Assert.Equal(0.75f, first.Transform.Find("Lid")!.LocalPosition.Y, 5);
        Assert.Equal(0.25f, second.Transform.Find("Lid")!.LocalPosition.Y, 5);
        // The template must neither play nor be moved by its copies.
        Assert.Equal(0f, template.Transform.Find("Lid")!.LocalPosition.Y);
        Assert.Equal(0.75f, first.GetComponent<Animation>()!["Open"]!.Time);
        Assert.False(player.IsPlaying());
    }
}
