using System.Diagnostics;
using System.Runtime;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>
/// Plays the whole benchmark level once, as <see cref="WholeLevelBenchmarks"/> does, and prints every frame step over a
/// threshold with what happened in it: the gates passed, the crowd before and after, frames since the last gate, bodies
/// and colliders that joined or left the physics, collections and their pause, bytes allocated, and the methods the game's
/// thread compiled in it and the time that took (cold code: a warm run compiles none); before each run, how
/// long its load took (the first run also from the process start, which cold code and runtime settings move). Run with
/// <c>--steps [ms] [runs] [levels folder]</c>; it tells which cause a hitch has, where the benchmark only says that there was
/// one. Another folder of level files (a copy of the benchmark level with other gates, say) is played the same way.
/// </summary>
public static class SlowStepProbe
{
    public static void Run(double threshold, int runs, string? levels = null)
    {
        var folder = levels ?? BenchLevel.Folder;
        var ticks = Stopwatch.Frequency / 1000.0;
        var all = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var loading = Stopwatch.GetTimestamp();
            using var host = BenchLevel.StartAutoplay(folder, out var scene);
            var loaded = (Stopwatch.GetTimestamp() - loading) / ticks;
            var data = scene.MainData;
            var physics = host.Scene.Physics;
            var gates = host.Scene.FindObjectsOfType<Multiplier>();
            var used = new bool[gates.Length];
            var sinceGate = -1;
            var steps = new List<double>();
            var sinceStart = run == 0 ? $", {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms from process start" : "";
            Console.WriteLine($"run {run}: load {loaded:F0} ms{sinceStart}");
            Console.WriteLine($"run {run}: frame ms | crowd before>after | gate | since gate | bodies +/- | colliders +/- | gc0/1/2 pause | alloc | jit methods ms");
            for (var frame = 0; frame < BenchLevel.MaxFrames; frame++)
            {
                var crowd = PositionSpaceSystem.Instance?.countFollowers ?? 0;
                var bodies = physics.BodyCount;
                var colliders = physics.ColliderCount;
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var pause = GC.GetTotalPauseDuration();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var jitted = JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime = JitInfo.GetCompilationTime(currentThread: true);
                var state = data.gameState;
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var ms = (Stopwatch.GetTimestamp() - start) / ticks;
                steps.Add(ms);
                var gate = "";
                for (var i = 0; i < gates.Length; i++)
                {
                    if (used[i] || !gates[i].IsUsedUp) continue;
                    used[i] = true;
                    gate += $"{gates[i].operation}{gates[i].howMuch} ";
                }
                if (gate.Length > 0) sinceGate = 0;
                else if (sinceGate >= 0) sinceGate++;
                if (ms > threshold)
                {
                    var after = PositionSpaceSystem.Instance?.countFollowers ?? 0;
                    Console.WriteLine(
                        $"{frame,5} {ms,7:F2} | {crowd,5}>{after,5} | {(gate.Length > 0 ? gate : "-"),-16} | {sinceGate,4} | " +
                        $"{physics.BodyCount - bodies,6} | {physics.ColliderCount - colliders,6} | " +
                        $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} " +
                        $"{(GC.GetTotalPauseDuration() - pause).TotalMilliseconds,6:F2} | {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024,7} KB | " +
                        $"{JitInfo.GetCompiledMethodCount(currentThread: true) - jitted,4} {(JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds,6:F2}" +
                        $"{(state != data.gameState ? $" | {state}>{data.gameState}" : "")}");
                }
                if (GC.CollectionCount(0) != g0)
                {
                    var info = GC.GetGCMemoryInfo(GCKind.Any);
                    Console.WriteLine($"      collection: gen{info.Generation}, promoted {info.PromotedBytes / 1024} KB, heap {info.HeapSizeBytes / 1048576} MB, pause {info.PauseDurations[0].TotalMilliseconds:F2} ms");
                }
                if (data.gameState is MainData.GameState.LevelComplete or MainData.GameState.LevelFail) break;
            }
            all.AddRange(steps);
            Summary($"run {run}", steps);
        }
        if (runs > 1) Summary("all runs", all);
    }

    private static void Summary(string label, List<double> steps) => Console.WriteLine($"{label}: {steps.Count} steps, {BenchLevel.Spread(steps)}");
}
