using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Runs the game without a window: a fixed clock, the seeded generator and the player's data folder, a given number of
/// frames, then the quit hooks; the stored settings are closed before the report is returned. Every level played is
/// recorded; with autoplay the bot plays them. The developer commands asked for run once the start scene is awake, before
/// the first frame. A stop signal ends the run after the frame it arrives in, as if the frames had run out;
/// a replay runs the frames it recorded. A frame whose routine waits on the network waits for the answer, so the run
/// repeats however fast the machine is.
/// </summary>
internal static class HeadlessRunner
{
    public static RunReport Run(RunOptions options, StopSignals stop)
    {
        var opened = options.OpenHost(new FixedClock());
        opened.WaitsForOutsideWork = true;
        using var session = GameSession.Start(opened, options.Session);
        var host = session.Host;
        foreach (var command in options.Commands) session.RunCommand(command);
        var frames = session.Replayer?.Frames ?? options.Frames;
        for (var i = 0; i < frames && !stop.Requested; i++) host.Step();
        if (stop.Received is { } signal) host.Logger.Info("Stopping on " + signal + " after " + host.Time.FrameCount + " frames.");
        session.FinishRecording();
        host.Quit();
        return RunReport.Of(session, host.Time.FrameCount);
    }
}
