using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Every trade made at the market, in order, kept across scene loads for the run's report.</summary>
public class TradeRecorder : Script
{
    /// <summary>One trade: who bought, where, what the goods were worth, how the merchant took it and the money left.</summary>
    public sealed record Trade(int mercantId, string location, double itemPrice, double offer, string result, double moneyAfter);

    public List<Trade> trades = new();

    /// <summary>The recorder of the run, or a new one in this scene when the run keeps none.</summary>
    public static TradeRecorder Find() =>
        SceneObject.FindObjectOfType<TradeRecorder>(includeInactive: true) ?? new SceneObject("TradeRecorder").AddComponent<TradeRecorder>();
}
