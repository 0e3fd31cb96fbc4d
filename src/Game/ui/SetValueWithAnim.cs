using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A counter text that glides towards a stored number: each frame it closes <see cref="animSpeed"/> of the remaining gap
/// per second of play, so it approaches ever more slowly. A stored number that does not change costs nothing, and the text
/// is written only when its whole number changes.
/// </summary>
public class SetValueWithAnim : Script
{
    public string valueName = "";
    public Text? valueText;
    public float animSpeed = 0.1f;
    private double currentValue;
    private double curValue;
    private double writtenWhole = double.NaN;

    /// <summary>The number the text shows.</summary>
    public double CurrentValue => currentValue;

    protected override void Start() => curValue = 0d;

    protected override void Update()
    {
        var target = CacheUtil.Get(valueName, 0d);
        if (target == curValue) return;
        currentValue = curValue + (target - curValue) * animSpeed * Time.DeltaTime;
        curValue = currentValue;
        // The text is written again only when the whole number shown changes: the glide never quite lands, and a text per
        // frame for a change no one can see would cost every frame.
        var whole = Math.Round(currentValue);
        if (valueText == null || whole == writtenWhole) return;
        writtenWhole = whole;
        valueText.Content = Utility.FormatK(currentValue) ?? "";
    }
}
