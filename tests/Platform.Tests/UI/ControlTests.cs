/*
 * Drives UI controls with simulated pointer, text and key input and checks the clicks, selection,
 * tints, values and events that result. Each test builds its own scene, puts one control in the
 * middle of a 1080 x 1920 canvas, and feeds input at fixed screen points. Listeners add to a
 * counter or a list, so a missing, repeated or misordered event fails the comparison. The button
 * tests share ButtonScene, and the theories turn the names in their data into points through At.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public class ControlTests
{
    private static readonly Vector2 OnButton = new(540, 960);
    private static readonly Vector2 OnLabel = new(600, 960);
    private static readonly Vector2 Away = new(100, 100);

    /// <summary>
    /// The button spans x 390 to 690 and y 910 to 1010. The label's anchors give it the right half,
    /// x 540 to 690, so a point can be over the button alone (420) or over its child text (600).
    /// The caller must dispose the returned scene.
    /// </summary>
    private static (UiScene Ui, Button Button) ButtonScene()
    {
        var ui = new UiScene();
        var rt = ui.Centred("Button", null, new Vector2(300, 100));
        var button = rt.SceneObject.AddComponent<Button>();
        var label = ui.Element("Label", rt, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, image: false);
        label.SceneObject.AddComponent<Text>().Content = "Play";
        return (ui, button);
    }

    /// <summary>
    /// Pressing the label and releasing on the bare button still counts as one click, because both
    /// points resolve to the same button. Leaving or entering the button between press and release
    /// gives none.
    /// </summary>
    [Theory]
    [InlineData("button", "button", true, 1)]
    [InlineData("label", "label", true, 1)]
    [InlineData("label", "button", true, 1)]
    [InlineData("button", "away", true, 0)]
    [InlineData("away", "button", true, 0)]
    [InlineData("button", "button", false, 0)]
    public void AClickNeedsPressAndReleaseOverAnInteractableButton(string pressAt, string releaseAt, bool interactable, int clicks)
    {
        var (ui, button) = ButtonScene();
        // The scene arrives inside a tuple, so this second variable is what disposes it when the
        // test ends.
        using var _ = ui;
        button.Interactable = interactable;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        ui.Press(At(pressAt));
        ui.Release(At(releaseAt));

        Assert.Equal(clicks, count);
    }

    /// <summary>
    /// A press on the label selects the button that owns it, not the text object. The null cases
    /// pass whether there is no current event system or just no selection.
    /// </summary>
    [Theory]
    [InlineData("button", true, "Button")]
    [InlineData("label", true, "Button")]
    [InlineData("button", false, null)]
    [InlineData("away", true, null)]
    public void APressedInteractableControlBecomesTheSelectedObject(string pressAt, bool interactable, string? selected)
    {
        var (ui, button) = ButtonScene();
        using var _ = ui;
        button.Interactable = interactable;

        ui.Press(At(pressAt));

        Assert.Equal(selected, EventSystem.Current?.CurrentSelectedObject?.Name);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameClicks()
    {
        var (ui, button) = ButtonScene();
        using var _ = ui;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // Both pointer changes are fed before the single Step, so the control must see the press
        // and the release in order. Keeping just the last pointer state of the frame would lose
        // the click.
        ui.Host.Input.FeedPointer(OnButton, true);
        ui.Host.Input.FeedPointer(OnButton, false);
        ui.Host.Step();

        Assert.Equal(1, count);
    }

    [Fact]
    public void TheTintFollowsHoverPressAndInteractable()
    {
        var (ui, button) = ButtonScene();
        using var _ = ui;
        var colors = ColorBlock.Default;
        colors.HighlightedColor = Color.Yellow;
        colors.PressedColor = Color.Red;
        colors.DisabledColor = Color.Gray;
        button.Colors = colors;
        var image = button.GetComponent<Image>()!;
        // A half-transparent base colour shows that the tint is multiplied in and does not replace
        // it: red times (1, 1, 1, 0.5) draws as (1, 0, 0, 0.5).
        image.Color = new Color(1, 1, 1, 0.5f);
        var seen = new List<string>();
        void Note() => seen.Add($"{button.CurrentState} {image.DrawColor}");

        ui.Host.Step(); Note();
        ui.Move(OnLabel); Note();
        ui.Press(OnLabel); Note();
        // Releasing away from the button also ends the hover, so the state falls back to Normal
        // and not to Highlighted.
        ui.Release(Away); Note();
        // No frame runs between this change and the note, so the state and the draw colour must
        // follow Interactable at once.
        button.Interactable = false; Note();

        Assert.Equal([
            $"Normal {new Color(1, 1, 1, 0.5f)}",
            $"Highlighted {Color.Yellow * new Color(1, 1, 1, 0.5f)}",
            $"Pressed {new Color(1, 0, 0, 0.5f)}",
            $"Normal {new Color(1, 1, 1, 0.5f)}",
            $"Disabled {new Color(0.5f, 0.5f, 0.5f, 0.5f)}",
        ], seen);
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckmark()
    {
        using var ui = new UiScene();
        var rt = ui.Centred("Toggle", null, new Vector2(100, 100));
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var check = ui.Centred("Check", rt, new Vector2(50, 50)).GetComponent<Image>()!;
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        ui.Click(OnButton);
        // Copies both values now, since the second click turns the toggle on again. The toggle
        // starts on, so the first click reports false.
        var afterFirst = (toggle.IsOn, check.Enabled);
        ui.Click(OnButton);
        // Turns the toggle off without adding to values, yet the checkmark must still be hidden.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal((false, false), afterFirst);
        Assert.Equal([false, true], values);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void ASliderTakesItsValueFromWhereItIsPressedAndDragged()
    {
        using var ui = new UiScene();
        var rt = ui.Centred("Slider", null, new Vector2(800, 50));
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fill = ui.Element("Fill", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 8;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans x 140 to 940. A press 210 units in gives 210 / 800 * 8 = 2.1, rounded
        // to 2; the drag to 590 gives 5.9, rounded to 6. Releasing at the same point adds no
        // further value.
        ui.Press(new Vector2(140 + 210, 960));
        ui.Host.Input.FeedPointerPosition(new Vector2(140 + 590, 960));
        ui.Host.Step();
        ui.Release(new Vector2(140 + 590, 960));
        // Beyond MaxValue, so it is clamped and reported as 8.
        slider.Value = 20;

        Assert.Equal([2f, 6f, 8f], values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.Value = 4;
        // Half of the range puts the fill's right anchor at 0.5, which on screen is 140 + 400 =
        // 540.
        Assert.Equal(new Vector2(0.5f, 1), fill.AnchorMax);
        Assert.Equal(540f, fill.ScreenRect.XMax, 3);
    }

    [Fact]
    public void AnInputFieldTakesTypedTextWhileFocused()
    {
        using var ui = new UiScene();
        var rt = ui.Centred("Field", null, new Vector2(400, 80));
        var field = rt.SceneObject.AddComponent<InputField>();
        var text = ui.Element("Text", rt, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, image: false)
            .SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        field.TextComponent = text;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Nothing is focused yet, so this text must be dropped and not kept for the field once it
        // gains focus.
        ui.Host.Input.FeedText("ignored");
        ui.Host.Step();
        ui.Click(OnButton);
        // The line break is left out and the limit of 5 cuts the rest, leaving "abcde"; one
        // Backspace then makes it "abcd".
        ui.Host.Input.FeedText("abc\ndefg");
        ui.Host.Step();
        ui.Host.Input.FeedKey(Key.Backspace, true);
        ui.Host.Step();
        ui.Host.Input.FeedKey(Key.Backspace, false);
        // Pressing elsewhere takes the focus away, which ends the edit and reports the text once.
        ui.Press(Away);

        Assert.Equal("abcd", field.Text);
        Assert.Equal("abcd", text.Content);
        Assert.Equal(["abcd"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void EventTriggerEntriesFollowThePointer()
    {
        using var ui = new UiScene();
        var trigger = ui.Centred("Target", null, new Vector2(200, 200)).SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // Listens to every type in the enum, so an event that should not fire shows up as an extra
        // entry in the list.
        foreach (var type in Enum.GetValues<EventTriggerType>())
            trigger.Add(type).AddListener(_ => seen.Add(type.ToString()));
        // A second entry for a type that already has one: both run, in the order they were added.
        trigger.Add(EventTriggerType.PointerClick).AddListener(_ => seen.Add("second click entry"));

        ui.Move(OnButton);
        ui.Click(OnButton);
        ui.Press(OnButton);
        // The pointer leaves while still held, so the exit comes before the up and no click
        // follows. The last move changes nothing, as the pointer is already away.
        ui.Release(Away);
        ui.Move(Away);

        Assert.Equal([
            "PointerEnter",
            "PointerDown", "PointerUp", "PointerClick", "second click entry",
            "PointerDown", "PointerExit", "PointerUp",
        ], seen);
    }

    /// <summary>
    /// A name other than "button" or "label" means the point outside the control.
    /// </summary>
    private static Vector2 At(string where) => where switch
    {
        "button" => new Vector2(420, 960),
        "label" => OnLabel,
        _ => Away,
    };
}
