using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Runs the game without a window: a fixed clock, the seeded generator and the player's data folder, a given number of
/// frames, then the quit hooks; the stored settings are closed before the report is returned. Every level played is
/// recorded; with autoplay the bot plays them. The developer commands asked for run once the start scene is awake, before
/// the first frame.
/// </summary>
internal static class HeadlessRunner
{
    public static RunReport Run(RunOptions options)
    {
        using var session = GameSession.Open(options.DataDir, new FixedClock(), options.Seed, options.Session);
        var host = session.Host;
        foreach (var command in options.Commands) session.RunCommand(command);
        host.RunFrames(options.Frames);
        host.Quit();
        return RunReport.Of(session, host.Time.FrameCount);
    }
}
