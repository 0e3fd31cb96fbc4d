/*
 * Checks a PathFinder against a small way-point graph built by hand, covering route choice, error
 * lines, random draws and nearest-point lookup. Most tests call Ring, which fills the graph and
 * then has the finder read it, and afterwards ask for routes through Route, which turns a path
 * into text. The finder copies nothing by itself here: InitPathPointsFromWaypointSystem has to run
 * after the points and links exist. Error lines are read back from the log of the host.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The path finder over the built links of a way-point graph.</summary>
public sealed class PathFinderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the graph and the
    /// finder's scene object are made.
    /// </summary>
    private readonly ToolkitHost _host = new();
    private readonly WayGraph _graph = new();
    private readonly PathFinder _finder = new SceneObject("PathFinder").AddComponent<PathFinder>();

    public void Dispose() => _host.Dispose();

    /// <summary>A ring A-B-C-D-E-A of built links, a short unbuilt cut A-D and a point with no built link.</summary>
    private void Ring()
    {
        foreach (var (name, x, z) in new[] { ("A", 0f, 0f), ("B", 1f, 0f), ("C", 2f, 1f), ("D", 1f, 2f), ("E", 0f, 1f), ("Lone", 9f, 9f) })
            _graph.Point(name, x, z);
        _graph.Link("A", "B");
        _graph.Link("B", "C");
        _graph.Link("C", "D");
        _graph.Link("D", "E");
        _graph.Link("E", "A");
        _graph.Link("A", "D", built: false);
        _graph.Link("Lone", "C", built: false);
        _finder.InitPathPointsFromWaypointSystem();
    }

    /// <summary>
    /// Passes an empty name on as a null end, and writes a null entry of the path as "-", so that
    /// missing points can be given and expected in inline data.
    /// </summary>
    private string Route(string from, string to)
    {
        var path = new List<PathFindingPoint?>();
        _finder.BuildPath(from == "" ? null : _graph.Path(from), to == "" ? null : _graph.Path(to), path);
        return string.Join(" ", path.Select(p => p?.Name ?? "-"));
    }

    /// <summary>
    /// From A to D the ring offers A E D with two hops and A B C D with three; the direct cut A-D
    /// is unbuilt and must not be taken. A route to its own start lists the point twice, and a
    /// target without a built link leaves just the start.
    /// </summary>
    [Theory]
    [InlineData("A", "C", "A B C")]
    [InlineData("A", "D", "A E D")]
    [InlineData("B", "E", "B A E")]
    [InlineData("C", "C", "C C")]
    [InlineData("Lone", "A", "Lone")]
    [InlineData("A", "Lone", "A")]
    public void ARouteTakesTheFewestBuiltHopsAndEndsAtTheStartWhenNoneLeads(string from, string to, string route)
    {
        Ring();

        Assert.True(_finder.isInitialized);
        Assert.Equal(route, Route(from, to));
    }

    [Theory]
    [InlineData("", "A", "-", "Are you sure you want go from () to (A (PathFindingPoint))", "Next point is null, sorry")]
    [InlineData("A", "", "A", "Are you sure you want go from (A (PathFindingPoint)) to ()", "Target Point is null, sorry")]
    public void AnEmptyEndIsReportedAndTheRouteStopsAtTheStart(string from, string to, string route, string first, string second)
    {
        Ring();

        Assert.Equal(route, Route(from, to));
        Assert.Equal(new[] { first, second }, _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void APointWithoutMovementsIsReportedAndTreatedAsADeadEnd()
    {
        Ring();
        // With E a dead end the two-hop way A E D is gone, so the route falls back to A B C D.
        _graph.Path("E").InitAvailableMovements(null);

        Assert.Equal("A B C D", Route("A", "D"));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "currentPoint.AvailableMovements == null E");
    }

    [Fact]
    public void TooFewPointsFailToInitialiseAndAnEmptySystemSaysSoFirst()
    {
        // The first call meets no points and logs two lines; the second meets two unlinked points
        // and logs the last line alone, which makes three.
        _finder.InitPathPointsFromWaypointSystem();
        _graph.Point("A", 0f);
        _graph.Point("B", 1f);
        _finder.InitPathPointsFromWaypointSystem();

        Assert.False(_finder.isInitialized);
        Assert.Equal(new[] { "Empty waypoints", "Not enough points to build a path", "Not enough points to build a path" },
            _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void ARandomPointIsNeverTheCurrentOneAndNoneWhenThereIsNoOther()
    {
        Ring();
        var current = _graph.Path("C");

        // Five of the six ring points may be drawn, so with even odds 200 draws miss one of them
        // with practically no chance.
        var drawn = Enumerable.Range(0, 200).Select(_ => _finder.GetNextRandomPoint(current)).ToList();

        Assert.DoesNotContain(current, drawn);
        Assert.Equal(5, drawn.Distinct().Count());
        _finder.points = new List<PathFindingPoint> { current };
        Assert.Null(_finder.GetNextRandomPoint(current));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("No other point", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNearestPointIsTheFirstOfEquallyNearOnesAndTheSpiderStartsAtTheFirst()
    {
        Ring();
        var probe = new SceneObject("Probe").Transform;
        // Halfway between A and B, both 0.5 away, so the order in which the points were added
        // decides.
        probe.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);

        Assert.Equal("A", _finder.GetTheNearestPathFindingPoint(probe)!.Name);
        Assert.Equal("A", _finder.GetSpiderPoint()!.Name);
    }
}
