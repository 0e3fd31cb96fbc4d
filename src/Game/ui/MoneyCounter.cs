using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The money label of the heads-up display: it glides towards the stored money, closing <see cref="closeRate"/> of the
/// remaining gap per second of play (whether the money rose or fell), and lands on the exact amount once within half a unit.
/// The label is formatted again only when the whole number shown changes.
/// </summary>
public class MoneyCounter : Script
{
    private const double LandingDistance = 0.5;

    public Text? valueText;
    public float closeRate = 6f;

    private double shownValue;
    private double writtenValue = double.NaN;
    private bool hasValue;

    /// <summary>The amount the label is showing at the moment.</summary>
    public double ShownValue => shownValue;

    protected override void Update()
    {
        if (MainData.Instance is not { IsAlive: true } data) return;
        var target = data.money;
        if (!hasValue)
        {
            // The first amount is shown as it stands: nothing was earned in front of the player.
            shownValue = target;
            hasValue = true;
        }
        else if (shownValue != target)
        {
            shownValue += (target - shownValue) * (1d - Math.Exp(-closeRate * Time.DeltaTime));
            if (Math.Abs(target - shownValue) < LandingDistance) shownValue = target;
        }

        var whole = Math.Round(shownValue);
        if (whole == writtenValue || valueText == null) return;
        writtenValue = whole;
        valueText.Content = Utility.FormatK(whole) ?? "";
    }
}
