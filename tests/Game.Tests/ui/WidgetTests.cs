/*
 * Builds single widgets on a UiScene canvas and checks them by exact arithmetic on frames, pixels
 * and sizes. Components are mostly added to an inactive object, given their fields, and then
 * activated, so that they wake with their settings in place. Input goes through the scene's Press,
 * Release and Move, and Press also advances a frame, so it takes the place of a Step in frame
 * counts. xUnit makes a new instance of the class for each test, which gives every test its own
 * scene and its own CoroutineActions.
 */
using System.Numerics;
using SkyCrowd.Platform;
using SkyCrowd.Platform.Tests;

namespace SkyCrowd.Game.Tests;

/// <summary>The small widgets on a bare canvas at 1/50 s a frame, with the routine host awake.</summary>
public sealed class WidgetTests : IDisposable
{
    private const float Frame = 1f / 50;
    private readonly UiScene _ui = new();

    /// <summary>
    /// The field initializer for _ui runs before this body, so the scene exists by the time the
    /// routine host is created.
    /// </summary>
    public WidgetTests() => new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The colour is the same everywhere and alpha alone varies, so a test can describe a shape as
    /// a function of x and y.
    /// </summary>
    private static Texture2D Texture(int w, int h, Func<int, int, float> alpha)
    {
        var texture = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            texture.SetPixel(x, y, new Color(0.2f, 0.4f, 0.6f, alpha(x, y)));
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Makes a 200 by 200 flashing image in the middle of the canvas, with 2 to 3 seconds between
    /// its own flashes. The object is inactive while the fields are set, because the component
    /// would otherwise wake with its defaults.
    /// </summary>
    private UIColorInvert Flasher(bool selfAnimated, bool clickable, float blinkSpeed = 5f)
    {
        var rt = _ui.Centred("Flash", null, new Vector2(200f, 200f));
        rt.SceneObject.SetActive(false);
        var flash = rt.SceneObject.AddComponent<UIColorInvert>();
        flash.isSelfAnimated = selfAnimated;
        flash.isClickable = clickable;
        flash.randomDelay = new Vector2(2f, 3f);
        flash.blinkSpeed = blinkSpeed;
        rt.SceneObject.SetActive(true);
        return flash;
    }

    /// <summary>
    /// A centred rectangle without an Image, for tests that bring their own graphic or need just a
    /// parent size.
    /// </summary>
    private RectTransform Bare(string name, Transform? parent, Vector2 size) =>
        _ui.Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size, image: false);

    private static float White(UIColorInvert flash) => flash.Material!.GetFloat(UIColorInvert.OverrideWhite);

    [Fact]
    public void AFlashRisesRestsAndFallsOnTheImagesOwnMaterial()
    {
        // Given to the image before the flasher wakes, to show that the flasher swaps in a copy
        // and leaves the shared material as it was.
        var shared = new Material(Shader.Find("UI/Default")!);
        var rt = _ui.Centred("Flash", null, new Vector2(200f, 200f));
        rt.SceneObject.SetActive(false);
        rt.SceneObject.GetComponent<Image>()!.Material = shared;
        var flash = rt.SceneObject.AddComponent<UIColorInvert>();
        flash.isClickable = true;
        flash.blinkSpeed = 5f;
        rt.SceneObject.SetActive(true);
        Assert.NotSame(shared, flash.Material);
        Assert.Same(flash.Material, rt.SceneObject.GetComponent<Image>()!.Material);

        var curve = new List<float>();
        _ui.Press(new Vector2(540f, 960f));
        // Press has already run one frame, so the first sample is 5 / 50 = 0.1 and not 0.
        curve.Add(White(flash));
        for (var i = 0; i < 30; i++)
        {
            _ui.Host.Step();
            curve.Add(White(flash));
        }

        // 0.2 s up at 5 a second, a rest of 0.02 s (one frame), 0.2 s down.
        Assert.Equal(0.1f, curve[0], 3);
        var top = curve.IndexOf(1f);
        // Sample n holds 0.1 × (n + 1) on the way up, so full white first appears at index 9.
        Assert.Equal(9, top);
        Assert.True(curve[top + 1] >= 0.9f);
        Assert.Equal(0f, curve[^1]);
        Assert.Equal(0f, shared.GetFloat(UIColorInvert.OverrideWhite));
    }

    [Fact]
    public void ASelfAnimatedImageFlashesAtRandomIntervalsAndAPressPostponesTheNext()
    {
        // At 20 a second the white rises by 0.4 a frame, so a flash is over long before the next
        // wait of 2 to 3 seconds ends.
        var flash = Flasher(selfAnimated: true, clickable: true, blinkSpeed: 20f);
        var starts = new List<float>();
        var last = 0f;
        for (var i = 0; i < 50 * 12; i++)
        {
            // The press lands at frame 300, six seconds in, and replaces that turn's Step because
            // it advances the frame itself.
            if (i == 50 * 6) _ui.Press(new Vector2(540f, 960f));
            else _ui.Host.Step();
            var now = White(flash);
            // A flash starts where the value leaves zero; the later frames of the same flash are
            // not counted.
            if (last == 0f && now > 0f) starts.Add(_ui.Host.Time.FrameCount * Frame);
            last = now;
        }

        Assert.True(starts.Count >= 4, string.Join(", ", starts));
        var pressed = starts.FindIndex(s => Math.Abs(s - 6f) < 2 * Frame);
        // FindIndex gives -1 when no flash began near six seconds. Index 0 is refused as well, so
        // at least one flash must have come unprompted before the press.
        Assert.True(pressed > 0, "the press made no flash: " + string.Join(", ", starts));
        for (var i = 1; i < starts.Count; i++)
        {
            // The press cuts the running wait short, so the gap before it may have any length. The
            // gap after it is still checked, which proves that the press starts a full new wait.
            if (i == pressed) continue;
            Assert.InRange(starts[i] - starts[i - 1], 2f - Frame, 3f + 2 * Frame);
        }
    }

    [Fact]
    public void AValueSetFromOutsideIsWrittenOnlyWhenItChanges()
    {
        var flash = Flasher(selfAnimated: false, clickable: false);
        // The version rises when the material is written to, so an equal version after a step
        // means that nothing was written.
        var version = flash.Material!.Version;
        _ui.Host.Step();
        Assert.Equal(version, flash.Material.Version);

        flash.value = 0.5f;
        _ui.Host.Step();
        Assert.Equal(0.5f, White(flash));
        var after = flash.Material.Version;
        _ui.Host.Step();
        Assert.Equal(after, flash.Material.Version);
        _ui.Press(new Vector2(540f, 960f));
        // This flasher is not clickable, so the press leaves the value set from outside in place.
        Assert.Equal(0.5f, White(flash));
    }

    [Fact]
    public void AnInverseMaskIsTheTargetsAlphaTurnedInsideOutInAWhiteFrame()
    {
        // A diagonal pattern rather than a plain block, so a picture that was shifted or flipped
        // would not match.
        var source = Texture(100, 60, (x, y) => (x + y) % 3 == 0 ? 1f : 0f);
        var target = _ui.Centred("Target", null, new Vector2(100f, 60f)).SceneObject.GetComponent<Image>()!;
        target.Sprite = Sprite.Create(source, new Rect(0, 0, 100, 60), new Vector2(0.5f, 0.5f));
        var holder = Bare("Hole", null, new Vector2(200f, 120f));
        holder.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent<InverseMask>().targetImage = target;
        holder.SceneObject.SetActive(true);

        var sprite = holder.SceneObject.GetComponent<Image>()!.Sprite!;
        var made = sprite.Texture;
        // The mask is as large as its holder, not its target.
        Assert.Equal((200, 120), (made.Width, made.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        for (var y = 0; y < 120; y++)
        for (var x = 0; x < 200; x++)
        {
            // The 100 by 60 target sits centred in 200 by 120, which leaves margins of 50 and 30.
            // Pixel (50, 30) maps to source (0, 0), which is opaque, so it becomes clear; (51, 30)
            // maps to a clear source pixel and becomes white. Everything in the margin is white.
            var inside = x is >= 50 and <= 149 && y is >= 30 and <= 89;
            var expected = inside && (x - 50 + y - 30) % 3 == 0 ? new Color(0f, 0f, 0f, 0f) : Color.White;
            Assert.True(made.GetPixel(x, y) == expected, $"({x}, {y}) is {made.GetPixel(x, y)}");
        }

        var mask = holder.SceneObject.GetComponent<Mask>();
        Assert.NotNull(mask);
        Assert.False(mask.ShowMaskGraphic);
    }

    [Fact]
    public void AnInverseRawImageDrawsOutsideMasksWithACopyKeptUntilItsMaterialChanges()
    {
        var rt = Bare("Outside", null, new Vector2(100f, 100f));
        var raw = rt.SceneObject.AddComponent<InvserseRawImageMask>();

        var first = raw.MaterialForRendering!;
        Assert.Equal(6, first.GetInt(InvserseRawImageMask.StencilComp));
        // Asking again returns the same copy, so reading the property every frame does not create
        // materials.
        Assert.Same(first, raw.MaterialForRendering);

        var own = new Material(Shader.Find("UI/Default")!) { Color = Color.Red };
        raw.Material = own;
        var second = raw.MaterialForRendering!;
        Assert.NotSame(first, second);
        Assert.Equal(Color.Red, second.Color);
        Assert.Equal(6, second.GetInt(InvserseRawImageMask.StencilComp));
        // The stencil setting went into the copy; the material that was assigned keeps its own.
        Assert.Equal(0, own.GetInt(InvserseRawImageMask.StencilComp));
        own.Color = Color.Blue;
        // Changing the assigned material in place, without assigning it again, also reaches what
        // is rendered.
        Assert.Equal(Color.Blue, raw.MaterialForRendering!.Color);
    }

    public sealed record FitCase(string Name, Vector2 Parent, float RotationZ, Vector2 Size)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In all three cases the shorter parent side of 200 is the limit, and a padding of 0.1 leaves
    /// 200 × 0.9 = 180. The quarter turn swaps which parent side bounds the child's width, but a
    /// square still ends at 180.
    /// </summary>
    public static TheoryData<FitCase> FitCases => new()
    {
        new("square in a wide parent", new Vector2(400f, 200f), 0f, new Vector2(180f, 180f)),
        new("square turned a quarter", new Vector2(400f, 200f), 90f, new Vector2(180f, 180f)),
        new("square in a tall parent", new Vector2(200f, 400f), 0f, new Vector2(180f, 180f)),
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void AnImageFitsInsideItsParentWithItsPadding(FitCase c)
    {
        var parent = Bare("Parent", null, c.Parent);
        var child = _ui.Centred("Child", parent, new Vector2(10f, 10f));
        child.SceneObject.SetActive(false);
        // Turned before the object is activated, because the fitting happens on activation and has
        // to take the rotation into account.
        child.LocalRotation = Quat.Euler(0f, 0f, c.RotationZ);
        child.SceneObject.GetComponent<Image>()!.Sprite = Sprite.Create(Texture(64, 64, (_, _) => 1f), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        child.SceneObject.AddComponent<ImageToParentSize>().padding = 0.1f;
        child.SceneObject.SetActive(true);

        Assert.Equal(c.Size, child.SizeDelta);
    }

    [Fact]
    public void ARawImageFitsTheNarrowerWayAndOneWithoutAParentRectStaysAsItIs()
    {
        var parent = Bare("Parent", null, new Vector2(400f, 400f));
        var child = Bare("Wide", parent, new Vector2(10f, 10f));
        var raw = child.SceneObject.AddComponent<RawImage>();
        raw.Texture = Texture(200, 100, (_, _) => 1f);

        raw.SizeToParent(0.5f);
        // The texture is twice as wide as it is high, so width is the limit: 400 × 0.5 = 200, and
        // the height follows as 100.
        Assert.Equal(new Vector2(200f, 100f), child.SizeDelta);
        raw.SizeToParentHeight(0f);
        // Fitting by height alone fills the 400 and lets the width run to 800, past the parent's
        // edge.
        Assert.Equal(new Vector2(800f, 400f), child.SizeDelta);
        raw.SizeToParentWidth(0f);
        Assert.Equal(new Vector2(400f, 200f), child.SizeDelta);

        var loose = new SceneObject("Loose", _ui.Host.Scene, useRectTransform: true);
        var alone = loose.AddComponent<RawImage>();
        alone.Texture = raw.Texture;
        var before = alone.RectTransform.SizeDelta;
        alone.SizeToParent(0.1f);
        // With no parent rectangle there is nothing to fit into, so the size is left alone and
        // nothing is thrown.
        Assert.Equal(before, alone.RectTransform.SizeDelta);
    }

    [Fact]
    public void ThePointerIsOverTheInterfaceOnlyWhereAGraphicOtherThanASkippedOneTakesIt()
    {
        var background = _ui.Centred("Background", null, new Vector2(1080f, 1920f));
        // Offset by 300 from the middle, so it covers x = 840 and leaves x = 540 to the
        // background.
        _ui.Centred("Button", background, new Vector2(200f, 200f), new Vector2(300f, 0f));
        _ui.Move(new Vector2(540f, 960f));

        Assert.True(UIRaycaster.IsRaycastedUI());
        Assert.False(UIRaycaster.IsRaycastedUI("Background"));
        Assert.False(UIRaycaster.IsRaycastedUI(new[] { "Background", "Other" }));
        // An empty skip list skips nothing, so the background counts again.
        Assert.True(UIRaycaster.IsRaycastedUI(Array.Empty<string>()));

        _ui.Move(new Vector2(840f, 960f));
        // The skipped background does not hide the button that lies over it.
        Assert.True(UIRaycaster.IsRaycastedUI("Background"));
        Assert.False(UIRaycaster.IsRaycastedUI(new[] { "Background", "Button" }));

        // The button is a child of the background, so this takes both away.
        background.SceneObject.SetActive(false);
        Assert.False(UIRaycaster.IsRaycastedUI());
    }

    [Fact]
    public void WithoutARaycasterThePointerIsNeverOverTheInterfaceAndThatIsAnError()
    {
        _ui.Canvas.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(_ui.Canvas.SceneObject);

        Assert.False(UIRaycaster.IsRaycastedUI());
        Assert.True(_ui.Host.LogCapture.Contains(LogLevel.Error, "Cant find any graphic raycaster"));
    }

    [Fact]
    public void ACounterGlidesATenthOfTheGapASecondAndDoesNothingWhileTheValueStands()
    {
        CacheUtil.Set("coins", 1000d);
        var rt = Bare("Counter", null, new Vector2(300f, 100f));
        rt.SceneObject.SetActive(false);
        var text = rt.SceneObject.AddComponent<Text>();
        var counter = rt.SceneObject.AddComponent<SetValueWithAnim>();
        counter.valueName = "coins";
        counter.valueText = text;
        rt.SceneObject.SetActive(true);

        _ui.Host.Step();
        // The first frame covers a tenth of the gap times the frame length: 1000 × 0.1 × 0.02 = 2.
        Assert.Equal(1000d * 0.1 * Frame, counter.CurrentValue, 6);
        _ui.Host.RunFrames(50 * 10 - 1);
        // A frame leaves 0.998 of the gap. After 500 frames about 0.37 of it remains, so the
        // counter stands near 632.
        Assert.InRange(counter.CurrentValue, 600d, 660d);
        Assert.Equal(Utility.FormatK(Math.Round(counter.CurrentValue)), text.Content);

        CacheUtil.Set("coins", 10d);
        _ui.Host.RunFrames(50 * 60);
        // The fall follows the same rule: 3000 frames leave about 0.0025 of a gap of some 622,
        // which is roughly 1.5 above the goal of 10.
        Assert.InRange(counter.CurrentValue, 10d, 12d);
        var shown = counter.CurrentValue;
        text.Content = "untouched";
        // Setting the value to exactly what is shown closes the gap. The marker text would be
        // overwritten if the counter still wrote its label.
        CacheUtil.Set("coins", shown);
        _ui.Host.RunFrames(10);
        Assert.Equal(shown, counter.CurrentValue);
        Assert.Equal("untouched", text.Content);
    }

    [Fact]
    public void AClickSetsTheAnimatorsTrigger()
    {
        var rt = _ui.Centred("Pulse", null, new Vector2(200f, 200f));
        var controller = new AnimatorController("Pulse");
        controller.AddParameter("Pop", AnimatorControllerParameterType.Trigger);
        // The one state has no transitions, so nothing uses up the trigger and GetBool can still
        // see it after the click.
        controller.DefaultState = controller.AddState(new AnimationClip("Idle"));
        rt.SceneObject.AddComponent<Animator>().Controller = controller;
        rt.SceneObject.AddComponent<EventTrigger>();
        rt.SceneObject.AddComponent<PlayAnim>().parameterName = "Pop";
        _ui.Host.Step();

        var animator = rt.SceneObject.GetComponent<Animator>()!;
        Assert.False(animator.GetBool("Pop"));
        // The point is 60 from the middle of the image, inside its half size of 100. The release
        // comes at the same point, which completes the click.
        _ui.Press(new Vector2(540f, 900f));
        Assert.False(animator.GetBool("Pop"), "a press alone is no click");
        _ui.Release(new Vector2(540f, 900f));
        Assert.True(animator.GetBool("Pop"));
    }
}
