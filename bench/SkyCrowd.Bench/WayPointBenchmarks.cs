using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// The next-hop table over every ordered pair of a random graph of near-neighbour links (about five a point): one
/// shortest-route tree per source point against a search over partial routes for every pair. Set-up checks that both
/// give the same table.
/// </summary>
[MemoryDiagnoser]
public class WayPointBenchmarks
{
    private GameHost? _host;
    private WayPointSystem? _system;

    [Params(100, 400)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock());
        _host.MakeCurrent();
        _system = new SceneObject("WayPointSystem").AddComponent<WayPointSystem>();
        var random = new Random(11);
        var side = MathF.Sqrt(Points) * 10f;
        var points = new List<WayPoint>();
        for (var i = 0; i < Points; i++)
        {
            var obj = new SceneObject("P" + i);
            obj.Transform.Position = new Vector3((float)random.NextDouble() * side, 0f, (float)random.NextDouble() * side);
            points.Add(obj.AddComponent<WayPoint>());
        }
        foreach (var a in points)
        foreach (var b in points)
            if (a != b && Vector3.Distance(a.Transform.Position, b.Transform.Position) < 13f) _system.AddLink(a, b);

        var tree = _system.NextHopTable();
        var partial = _system.NextHopTableByPartialRoutes();
        if (tree.Count != partial.Count || tree.Any(e => partial[e.Key] != e.Value))
            throw new InvalidOperationException("The two searches gave different tables.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int TreePerSource() => _system!.NextHopTable().Count;

    [Benchmark]
    public int PartialRoutesPerPair() => _system!.NextHopTableByPartialRoutes().Count;
}
