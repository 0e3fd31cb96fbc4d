using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Runs the game without a window: a fixed clock, the seeded generator and the player's data folder, a given number of
/// frames, then the quit hooks; the stored settings are closed before the report is returned.
/// </summary>
internal static class HeadlessRunner
{
    public static RunReport Run(RunOptions options)
    {
        using var host = GameHost.OpenDataFolder(options.DataDir, new FixedClock(), options.Seed);
        var scene = GameScene.Build(host);
        host.RunFrames(options.Frames);
        host.Quit();

        var data = scene.MainData;
        var events = host.Analytics.Events;
        var analytics = new string[events.Count];
        for (var i = 0; i < events.Count; i++) analytics[i] = events[i].CompactText;
        return new RunReport(data.gameState.ToString(), data.money, data.currentLevel, host.Time.FrameCount, analytics,
            host.ScriptErrorCount);
    }
}
