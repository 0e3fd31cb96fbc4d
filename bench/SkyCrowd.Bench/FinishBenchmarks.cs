using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// The frame in which a crowd of a thousand lands on the finish and wins: each winner leaves the formation and turns
/// dynamic, earns its money and shows its label, and the fireworks start. The level (levels/finish) grows the crowd to a
/// thousand and nothing knocks any out; each iteration plays it up to the frame before the finish untimed and times that
/// one frame. The frames after it, up to the reward panel (the winners touching down on the platform and coming to rest),
/// are timed in the cleanup: their spread over all iterations, and each iteration's worst with the frame it came in
/// (counted from the finish), is printed at the end.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
public class FinishBenchmarks
{
    private const int MaxFrames = 64 * 60;
    /// <summary>The reward panel shows three seconds after the finish, 192 frames of 1/64 s; a few more see it in.</summary>
    private const int FramesToPanel = 200;
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "levels", "finish");
    private readonly List<(double Ms, int Frame)> _after = new();
    private readonly List<double> _afterSteps = new();
    private int _finishFrame = -1;
    private int _crowd;
    private GameHost? _host;
    private GameScene? _scene;

    /// <summary>Plays the level once to learn in which frame the crowd finishes; the clock is fixed, so every play finishes there.</summary>
    [GlobalSetup]
    public void FindFinish()
    {
        Start();
        var data = _scene!.MainData;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            _crowd = PositionSpaceSystem.Instance?.countFollowers ?? 0;
            _host!.Step();
            if (data.gameState != MainData.GameState.LevelComplete) continue;
            _finishFrame = frame;
            break;
        }
        _host!.Dispose();
        if (_finishFrame < 0) throw new InvalidOperationException("The crowd never reached the finish.");
    }

    [IterationSetup]
    public void Setup()
    {
        Start();
        for (var frame = 0; frame < _finishFrame; frame++) _host!.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        var ticks = Stopwatch.Frequency / 1000.0;
        var worst = 0.0;
        var worstFrame = 0;
        for (var frame = 0; frame < FramesToPanel; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            _host!.Step();
            var ms = (Stopwatch.GetTimestamp() - start) / ticks;
            _afterSteps.Add(ms);
            if (ms <= worst) continue;
            worst = ms;
            worstFrame = frame + 1;
        }
        _after.Add((worst, worstFrame));
        _host!.Dispose();
        _host = null;
    }

    [Benchmark]
    public int FinishFrame()
    {
        _host!.Step();
        if (_scene!.MainData.gameState != MainData.GameState.LevelComplete)
            throw new InvalidOperationException("The timed frame was not the finish.");
        return _crowd;
    }

    [GlobalCleanup]
    public void Report()
    {
        Console.WriteLine($"// Crowd on the finish: {_crowd}, finish in frame {_finishFrame}");
        if (_after.Count == 0) return;
        Console.WriteLine($"// Frames after the finish up to the reward panel, {_afterSteps.Count} in {_after.Count} iterations: {BenchLevel.Spread(_afterSteps)}");
        Console.WriteLine($"// Worst frame after the finish up to the reward panel, per iteration: {string.Join(", ", _after.Select(a => $"{a.Ms:F3} ms (+{a.Frame})"))}");
    }

    private void Start() => _host = BenchLevel.StartAutoplay(Folder, out _scene);
}
