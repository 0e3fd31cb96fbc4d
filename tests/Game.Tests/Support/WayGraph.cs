using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A way-point graph on a toolkit host: named points at positions, each with a path point, and links between them.</summary>
internal sealed class WayGraph
{
    public readonly WayPointSystem System;
    private readonly Dictionary<string, WayPoint> _byName = new();

    /// <summary>An empty graph in the current host's scene.</summary>
    public WayGraph()
    {
        System = new SceneObject("WayPointSystem").AddComponent<WayPointSystem>();
        System.wayLinksTr = new SceneObject("Links").Transform;
    }

    /// <summary>
    /// <paramref name="count"/> points at random spots and random links among near points, added in random order. With
    /// <paramref name="onGrid"/> the points sit on distinct cells of an 8 by 8 grid and link only to the next cell, so
    /// every length is whole and many routes tie exactly.
    /// </summary>
    public static WayGraph Random(int seed, int count, bool onGrid)
    {
        var random = new System.Random(seed);
        var graph = new WayGraph();
        var cells = Enumerable.Range(0, 64).OrderBy(_ => random.Next()).ToArray();
        for (var i = 0; i < count; i++)
        {
            if (onGrid) graph.Point("P" + i, cells[i] % 8, cells[i] / 8);
            else graph.Point("P" + i, (float)(random.NextDouble() * 100), (float)(random.NextDouble() * 100));
        }
        var pairs = new List<(int, int)>();
        for (var i = 0; i < count; i++)
        for (var j = i + 1; j < count; j++)
        {
            var d = Vector3.Distance(graph["P" + i].Transform.Position, graph["P" + j].Transform.Position);
            if (random.NextDouble() < (onGrid ? (d <= 1f ? 0.8 : 0.0) : (d < 30f ? 0.5 : 0.01))) pairs.Add(random.Next(2) == 0 ? (i, j) : (j, i));
        }
        foreach (var (a, b) in pairs.OrderBy(_ => random.Next())) graph.Link("P" + a, "P" + b);
        return graph;
    }

    public WayPoint this[string name] => _byName[name];

    public PathFindingPoint Path(string name) => _byName[name].GetComponent<PathFindingPoint>()!;

    public WayPoint Point(string name, float x, float z = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0f, z);
        obj.AddComponent<PathFindingPoint>();
        var point = obj.AddComponent<WayPoint>();
        _byName.Add(name, point);
        return point;
    }

    /// <summary>Links the two named points; built unless asked otherwise.</summary>
    public WayLink Link(string a, string b, bool built = true)
    {
        var link = System.AddLink(_byName[a], _byName[b])!;
        if (built) link.Build();
        return link;
    }

    /// <summary>A table as "from>to:next" entries, sorted, for comparing tables.</summary>
    public static string Text(Dictionary<(WayPoint From, WayPoint To), WayPoint> table) =>
        string.Join(" ", table.Select(e => e.Key.From.Name + ">" + e.Key.To.Name + ":" + e.Value.Name).Order(StringComparer.Ordinal));
}
