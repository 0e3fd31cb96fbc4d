using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Runs the game without a window: a fixed clock, the seeded generator and the player's data folder, a given number of
/// frames, then the quit hooks; the stored settings are closed before the report is returned. Every level played is
/// recorded; with autoplay the bot plays them.
/// </summary>
internal static class HeadlessRunner
{
    public static RunReport Run(RunOptions options)
    {
        using var host = GameHost.OpenDataFolder(options.DataDir, new FixedClock(), options.Seed);
        var scene = GameScene.Build(host);
        if (options.Level is { } level) scene.MainData.currentLevel = level - 1;
        var recorder = new SceneObject("LevelRunRecorder", host.Scene).AddComponent<LevelRunRecorder>();
        if (options.Autoplay) new SceneObject("AutoplayBot", host.Scene).AddComponent<AutoplayBot>();
        host.RunFrames(options.Frames);
        host.Quit();
        return RunReport.Of(host, scene, host.Time.FrameCount, recorder);
    }
}
