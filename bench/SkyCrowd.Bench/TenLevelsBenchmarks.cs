using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// The shipped levels 1 to 10 played back to back by the autoplay bot on one fresh game with seed 1, as
/// <c>--headless --autoplay --seed 1</c> plays them: from the first start screen to the frame in which level 10 is won, a
/// lost level played again as the bot does. The frames and the levels of the last play are printed at the end, so a change
/// that plays differently shows apart from one that only plays faster.
/// </summary>
public class TenLevelsBenchmarks
{
    /// <summary>Far more than the bot needs for the ten levels (about 26,000 frames).</summary>
    private const int MaxFrames = 64 * 60 * 15;

    private GameHost? _host;
    private GameSession? _session;
    private string _played = "";

    [IterationSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), 1, new Prefs(new MemoryPrefsStore()));
        _session = GameSession.Start(_host, new GameSessionOptions { Autoplay = true });
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _session?.Dispose();
        _host?.Dispose();
        (_session, _host) = (null, null);
    }

    [Benchmark]
    public int PlayTenLevels()
    {
        var host = _host!;
        var runs = _session!.Recorder.runs;
        for (var frame = 1; frame <= MaxFrames; frame++)
        {
            host.Step();
            if (runs.Count == 0 || runs[^1].counter != 9 || runs[^1].result != LevelRunRecorder.Result.won) continue;
            _played = $"// Level 10 won in frame {frame}, levels played: {string.Join(" ", runs.Select(r => $"{r.index + 1}:{r.result}"))}";
            return frame;
        }
        throw new InvalidOperationException($"Level 10 was not won within {MaxFrames} frames.");
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine(_played);
}
