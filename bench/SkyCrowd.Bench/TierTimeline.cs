using System.Diagnostics;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>
/// Plays the benchmark level as <see cref="SlowStepProbe"/> does and prints, for each play, how many methods the runtime
/// compiled during the load and in each stretch of frames, by tier, with the time the stretch began. A first play that is
/// slower than the next ones only while the runtime's one background compiler still works through its queue of methods
/// to optimise shows here as tier-1 compiles going on into the frames where it is slow. Run with
/// <c>--tiers [plays] [frames a row] [levels folder]</c>. Listening to the compiles costs a little on the compiling threads.
/// </summary>
public static class TierTimeline
{
    public static void Run(int runs, int rowFrames, string? levels = null)
    {
        var folder = levels ?? BenchLevel.Folder;
        var ticks = Stopwatch.Frequency / 1000.0;
        using var events = new CompileEvents();
        var frameStarts = new List<long>(BenchLevel.MaxFrames);
        for (var run = 0; run < runs; run++)
        {
            var loading = Stopwatch.GetTimestamp();
            using var host = BenchLevel.StartAutoplay(folder, out var scene);
            var data = scene.MainData;
            frameStarts.Clear();
            for (var frame = 0; frame < BenchLevel.MaxFrames; frame++)
            {
                frameStarts.Add(Stopwatch.GetTimestamp());
                host.Step();
                if (data.gameState is MainData.GameState.LevelComplete or MainData.GameState.LevelFail) break;
            }
            var end = Stopwatch.GetTimestamp();
            var rows = (frameStarts.Count + rowFrames - 1) / rowFrames;
            var counts = new int[rows + 1, CompileEvents.TierNames.Length];
            foreach (var (at, tier) in events.Compiles)
            {
                if (at < loading || at >= end) continue;
                var frame = frameStarts.BinarySearch(at);
                if (frame < 0) frame = ~frame - 1;
                counts[frame < 0 ? 0 : 1 + frame / rowFrames, tier]++;
            }
            Console.WriteLine($"run {run}: methods compiled by tier, during the load and then every {rowFrames} frames (ms: when the row began, from the first frame)");
            Console.WriteLine($"{"frames",-11} {"ms",7} | " + string.Join(" | ", CompileEvents.TierNames));
            for (var row = 0; row <= rows; row++)
            {
                var label = row == 0 ? "load" : $"{(row - 1) * rowFrames}-{Math.Min(row * rowFrames, frameStarts.Count) - 1}";
                var began = row == 0 ? (loading - frameStarts[0]) / ticks : (frameStarts[(row - 1) * rowFrames] - frameStarts[0]) / ticks;
                var cells = new string[CompileEvents.TierNames.Length];
                for (var tier = 0; tier < cells.Length; tier++) cells[tier] = counts[row, tier].ToString().PadLeft(CompileEvents.TierNames[tier].Length);
                Console.WriteLine($"{label,-11} {began,7:F0} | " + string.Join(" | ", cells));
            }
            events.Clear();
        }
    }
}
