/*
 * Checks the way-point graph: the table that BuildPath fills with the next hop for a pair of
 * points, the walks along that table, and the adding, refusing and destroying of points and links.
 * Every test first asks IsolatedGames.RanApart and returns at once when the answer is true;
 * otherwise it goes on in place. It then makes its ToolkitHost before any graph, and changes the
 * graph before calling BuildPath. Points are looked up by name through the WayGraph helper.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The navigation graph and its next-hop table, each test on a host of its own apart from the in-process tests.</summary>
[Collection(IsolatedGames.Collection + nameof(WayPointSystemTests))]
public sealed class WayPointSystemTests
{
    /// <summary>
    /// Three points in a row, with A-B built and B-C not, so that one graph can show the difference
    /// between all links and built ones. A host must exist before this is called.
    /// </summary>
    private WayGraph Line()
    {
        var graph = new WayGraph();
        graph.Point("A", 0f);
        graph.Point("B", 1f);
        graph.Point("C", 2f);
        graph.Link("A", "B");
        graph.Link("B", "C", built: false);
        return graph;
    }

    [Fact]
    public void ALineGetsEveryPairWithADirectNeighbourAsItsOwnHopAndLogsEachEntry()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var graph = Line();

        graph.System.BuildPath();

        var map = graph.System.pathMap;
        // Three sources times three targets, pairs of a point with itself included; the unbuilt
        // link B-C counts for the table.
        Assert.Equal(9, map.Count);
        // The hop from A to C is B, a neighbour is its own hop, A to itself gives A, and C to A
        // goes back through B.
        Assert.Equal((graph["B"], graph["B"], graph["A"], graph["B"]),
            (map[(graph["A"], graph["C"])], map[(graph["A"], graph["B"])], map[(graph["A"], graph["A"])], map[(graph["C"], graph["A"])]));
        var lines = host.Log.Entries.Select(e => e.Text).ToList();
        // One line for each of the nine entries and a closing line with the count. Sources and,
        // within them, targets follow the order of the points, which puts A to C at index 2.
        Assert.Equal(10, lines.Count);
        Assert.Equal("Contains A (WayPoint) => A (WayPoint)", lines[0]);
        Assert.Equal("Contains A (WayPoint) => C (WayPoint)", lines[2]);
        Assert.Equal("Created paths: 9", lines[^1]);
    }

    [Fact]
    public void ADirectLinkIsItsOwnHopEvenWhenARouteRoundIsShorterAndOtherwiseDistanceBeatsHops()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var graph = new WayGraph();
        graph.Point("A", 0f);
        graph.Point("B", 5f, 1f);
        graph.Point("C", 10f);
        graph.Point("Far", 5f, 40f);
        graph.Point("D", 20f);
        graph.Link("A", "Far");
        graph.Link("Far", "D");
        graph.Link("A", "B");
        graph.Link("B", "C");
        graph.Link("C", "D");
        graph.Link("A", "C");

        graph.System.BuildPath();

        Assert.Equal(graph["C"], graph.System.pathMap[(graph["A"], graph["C"])]);
        // From A to D both routes have two hops, so length decides: 10 + 10 through C against
        // about 40.3 + 42.7 through Far.
        Assert.Equal(graph["C"], graph.System.pathMap[(graph["A"], graph["D"])]);
        // Going by A costs about 40.3 + 5.1 = 45.4, going by D about 42.7 + 10 + 5.1 = 57.8, so
        // the first hop is A.
        Assert.Equal(graph["A"], graph.System.pathMap[(graph["Far"], graph["B"])]);
    }

    [Fact]
    public void PointsWithoutARouteGetNoEntryAndAPathAlongTheTableEndsAtTheTarget()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var graph = Line();
        graph.Point("Alone", 9f);

        graph.System.BuildPath();

        // The nine entries of the line plus the one from Alone to itself; no key may join Alone
        // with another point.
        Assert.Equal(10, graph.System.pathMap.Count);
        Assert.DoesNotContain(graph.System.pathMap.Keys, k => (k.From.Name == "Alone") != (k.To.Name == "Alone"));
        Assert.Equal(new[] { "A", "B", "C" }, graph.System.GetMovePath(graph["A"], graph["C"])!.Select(p => p.Name));
        // The table leads through the unbuilt link B-C, so the walk is refused as a whole. The
        // next-point query is null as well, although its first hop A-B is built.
        Assert.Null(graph.System.GetMovePath(graph["A"], graph["C"], isBuiltOnly: true));
        Assert.Null(graph.System.GetNextMovePoint(graph["A"], graph["C"], isBuiltOnly: true));
        Assert.Null(graph.System.GetMovePath(graph["A"], graph["Alone"]));
    }

    [Theory]
    [InlineData(1, 30, false)]
    [InlineData(2, 60, false)]
    [InlineData(3, 45, false)]
    [InlineData(4, 40, true)]
    [InlineData(5, 64, true)]
    [InlineData(6, 20, true)]
    public void TheTreePerSourceGivesTheSameTableAsTheSearchOverPartialRoutes(int seed, int count, bool onGrid)
    {
        // The inline data is handed over too, so that a run elsewhere can repeat this very case.
        if (IsolatedGames.RanApart(this, [seed, count, onGrid])) return;

        using var host = new ToolkitHost();
        var graph = WayGraph.Random(seed, count, onGrid);

        // The search over partial routes serves as the reference. The tables are compared as text,
        // hop by hop, so where two routes are equally long both methods must also settle on the
        // same one.
        var expected = WayGraph.Text(graph.System.NextHopTableByPartialRoutes());

        Assert.Equal(expected, WayGraph.Text(graph.System.NextHopTable()));
        graph.System.BuildPath();
        Assert.Equal(expected, WayGraph.Text(graph.System.pathMap));
    }

    [Fact]
    public void LinkingTwiceOrToNothingMakesNoLinkAndAnEmptyEndIsRefusedWithAnError()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var graph = Line();
        var links = graph.System.wayLinks.Count;

        // The ends are given in reverse on purpose: a link has no direction, so A-B already covers
        // B-A.
        Assert.Null(graph.System.AddLink(graph["B"], graph["A"]));
        Assert.Null(graph.System.AddLink(graph["A"], null));
        var loose = new SceneObject("Loose").AddComponent<WayLink>();
        loose.SetWayPoints(graph["A"], null);

        // The one extra entry is the loose link, which is listed although it was refused its ends;
        // the two AddLink calls add nothing.
        Assert.Equal(links + 1, graph.System.wayLinks.Count);
        Assert.Single(graph["A"].wayLinks);
        Assert.False(loose.isInitialized);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Cant set empty p1, p2");
        // C-B is found in reverse order and while unbuilt; asking for built links hides it. A and
        // C share a route but no link.
        Assert.True(graph.System.IsLinkAdded(graph["C"], graph["B"]));
        Assert.False(graph.System.IsLinkAdded(graph["C"], graph["B"], isBuiltOnly: true));
        Assert.False(graph.System.IsLinkAdded(graph["A"], graph["C"]));
    }

    [Fact]
    public void TheNearestPointIsTheFirstOfEquallyNearOnesAndNoneInAnEmptyGraph()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var graph = new WayGraph();
        Assert.Null(graph.System.GetNearestPoint(default));
        graph.Point("Left", -1f);
        graph.Point("Right", 1f);

        // Both points are 1 away from the origin, and the one added first wins. Moving to 0.1
        // makes it 1.1 against 0.9 and tips the choice to Right.
        Assert.Equal("Left", graph.System.GetNearestPoint(default)!.Name);
        Assert.Equal("Right", graph.System.GetNearestPoint(new System.Numerics.Vector3(0.1f, 0f, 0f))!.Name);
    }

    [Fact]
    public void NewPointsAndLinksWithoutTemplatesAreRegisteredPlainObjectsThatDestroyingClears()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var host = new ToolkitHost();
        var system = new WayGraph().System;
        var parent = new SceneObject("Points").Transform;
        parent.Position = new System.Numerics.Vector3(3f, 0f, 0f);

        var a = system.AddPoint(parent);
        var b = system.AddPoint(parent);
        var link = system.AddLink(a, b)!;

        // With no template set, a new point takes a default name and the position of the parent,
        // and a new link goes under the link parent of the system.
        Assert.Equal(("WayPoint", parent.Position), (a.Name, a.Transform.Position));
        Assert.Equal(("WayLink", system.wayLinksTr), (link.Name, link.Transform.Parent));
        Assert.Equal(new[] { a, b }, system.wayPoints);
        Assert.Equal((a, b), (link.P1, link.P2));
        system.DestroyPoints();
        system.DestroyLinks();
        // The objects are tested for life after a step, which gives deferred destruction time to
        // finish.
        host.Step();
        Assert.Equal((0, 0, false, false), (system.wayPoints.Count, system.wayLinks.Count, a.IsAlive, link.IsAlive));
    }
}
