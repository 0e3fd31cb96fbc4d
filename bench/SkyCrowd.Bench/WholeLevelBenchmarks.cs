using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// A whole level played by the autoplay bot, from the tap to the end of the run, on the benchmark level whose gates grow
/// the crowd past a thousand and whose walls and rocks knock out thousands. Beside the mean of a whole run, the cost of
/// every frame step is kept, and the distribution over all runs (p50, p99, max, frames over 16 ms) is printed at the end:
/// a player feels any step over a frame as a hitch. Each play also prints its own line (max, steps over 16 ms, collections in
/// it, bytes allocated): the first play of the process runs cold code, the later ones show what a warm game does. No
/// collection is forced between the level's load and its play, and there is no memory diagnoser, whose extra pass forces
/// one: the game collects at the load itself and then holds collection off, which a forced collection would end. The play
/// lines count the allocations instead.
/// </summary>
[GcForce(false)]
public class WholeLevelBenchmarks
{
    private readonly List<double> _steps = new();
    private readonly List<string> _plays = new();
    private GameHost? _host;
    private GameScene? _scene;

    [IterationSetup]
    public void Setup()
    {
        _host = BenchLevel.StartAutoplay(BenchLevel.Folder, out _scene);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark]
    public int PlayLevel()
    {
        var host = _host!;
        var data = _scene!.MainData;
        var ticks = Stopwatch.Frequency / 1000.0;
        var largest = 0;
        var first = _steps.Count;
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        for (var frame = 0; frame < BenchLevel.MaxFrames; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            _steps.Add((Stopwatch.GetTimestamp() - start) / ticks);
            largest = Math.Max(largest, PositionSpaceSystem.Instance?.countFollowers ?? 0);
            if (data.gameState is MainData.GameState.LevelComplete or MainData.GameState.LevelFail) break;
        }
        var max = 0.0;
        var over = 0;
        for (var i = first; i < _steps.Count; i++)
        {
            max = Math.Max(max, _steps[i]);
            if (_steps[i] > 16.0) over++;
        }
        _plays.Add($"// Play {_plays.Count + 1}: {_steps.Count - first} steps, max {max:F3} ms, over 16 ms: {over}, collections: {GC.CollectionCount(0) - collections}, " +
            $"allocated: {(GC.GetTotalAllocatedBytes(precise: true) - allocated) / (1024.0 * 1024.0):F1} MB");
        return largest;
    }

    [GlobalCleanup]
    public void Report()
    {
        if (_steps.Count == 0) return;
        foreach (var play in _plays) Console.WriteLine(play);
        Console.WriteLine($"// Frame steps: {_steps.Count}, {BenchLevel.Spread(_steps)}");
    }
}
