using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The game's sound effects by name, played through the engine's sound layer.</summary>
public static class GameSound
{
    public const string Tap = "tap";
    public const string GateGain = "gateGain";
    public const string GateLoss = "gateLoss";
    public const string KnockOut = "knockOut";
    public const string RockImpact = "rockImpact";
    public const string Landing = "landing";
    public const string Finish = "finish";
    public const string Coins = "coins";
    public const string Purchase = "purchase";
    public const string Click = "click";

    /// <summary>Every effect, in the order the sound bank makes them.</summary>
    public static readonly string[] All = [Tap, GateGain, GateLoss, KnockOut, RockImpact, Landing, Finish, Coins, Purchase, Click];

    public static void Play(string name) => GameHost.Current?.Audio.Play(name);
}
