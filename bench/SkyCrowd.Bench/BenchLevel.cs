using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>What the benchmarks that play a whole level share: the game started on a level folder, and the spread of its frame steps.</summary>
public static class BenchLevel
{
    /// <summary>The frames a play of one level gets at most, 90 s of fixed steps: it ends long before, won or lost.</summary>
    public const int MaxFrames = 64 * 90;

    /// <summary>The benchmark level's folder, copied beside the bench's assemblies.</summary>
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>A fresh game on the level files of <paramref name="folder"/>, with the bot to play, past its first frames.</summary>
    public static GameHost StartAutoplay(string folder, out GameScene scene)
    {
        var host = new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore()));
        scene = GameSession.Start(host, new GameSessionOptions { LevelsFolder = folder, Autoplay = true }).Runner!;
        host.RunFrames(4);
        return host;
    }

    /// <summary>The median, 99th percentile and largest of <paramref name="steps"/> (sorted in place), and how many were over a frame.</summary>
    public static string Spread(List<double> steps)
    {
        steps.Sort();
        double At(double q) => steps[Math.Min(steps.Count - 1, (int)(q * steps.Count))];
        return $"p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, max {steps[^1]:F3} ms, over 16 ms: {steps.Count(s => s > 16.0)}";
    }
}
