/*
 * Checks how level JSON is read: which values are taken, which defaults fill the gaps and how
 * mistakes are reported. Parse is used for single texts, and LoadFolder for files written to a
 * temporary folder, where a bad file costs one logged error and the others still load. The bad
 * files are made by replacing one piece of the Full text, so its exact spacing and line layout are
 * part of the tests.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class LevelFileLoaderTests : IDisposable
{
    /// <summary>
    /// Leaves out the optional sections and fields, which makes it both the probe for defaults and
    /// the sound neighbour of bad files.
    /// </summary>
    private const string Minimal = """
        {
          "track": { "length": 100 },
          "start": { "depth": 10 },
          "landing": { "depth": 10 },
          "finish": { "depth": 10 }
        }
        """;

    private const string Full = """
        {
          // comments and trailing commas are allowed
          "background": { "top": "#102030", "bottom": "#FFFFFF" },
          "track": { "length": 200, "width": 20 },
          "start": { "depth": 10, "width": 8, "count": 5 },
          "hero": { "speedRun": 6, "speedFly": 14 },
          "gates": [ { "z": 50, "x": 2, "left": { "operation": "divinity", "amount": 2 }, "right": { "operation": "multiplication", "amount": 3 } } ],
          "walls": [ { "z": 80, "x": -4, "width": 6 } ],
          "rockFalls": [ { "z": 120, "width": 12, "spawn": "stream", "triggering": "delay" } ],
          "shooters": [ { "z": 150, "x": 20, "heading": -90 } ],
          "switches": [ { "z": 100, "drives": [ { "rockFall": 0 }, { "shooter": 0 } ], "steps": [ [true, false], [false, true] ] } ],
          "landing": { "depth": 15 },
          "finish": { "depth": 12 },
        }
        """;

    private readonly GameHost _host = new(new FixedClock());
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private MemoryLogSink Log => _host.LogCapture;

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_folder.Path, name), json);

    [Fact]
    public void AFullLevelReadsEveryElementAndTheDefaultsFillWhatIsLeftOut()
    {
        var level = LevelFileLoader.Parse(Full);

        Assert.Equal(5, level.Start!.Count);
        Assert.Equal("divinity", level.Gates![0].Left!.Operation);
        // Full gives no gate width, so 10 is a default; the wall height, the rock rate, Repeating
        // and TriggerName are likewise left out of the text.
        Assert.Equal(10f, level.Gates[0].Width);
        Assert.Equal(6f, level.Walls![0].Height);
        Assert.Equal("stream", level.RockFalls![0].Spawn);
        Assert.Equal(5f, level.RockFalls[0].CountPerSecond);
        Assert.True(level.Shooters![0].Repeating);
        Assert.Equal("Player", level.Switches![0].TriggerName);
        Assert.Equal(2, level.Switches[0].Steps!.Count);
        Assert.Equal(20f, level.Finish!.Width);

        var minimal = LevelFileLoader.Parse(Minimal);
        Assert.Equal(1, minimal.Start!.Count);
        Assert.Equal(24f, minimal.Track!.Width);
        Assert.Empty(minimal.Gates!);
        Assert.Equal("#6EC6F5", minimal.Background!.Top);
        // With random in place of steps the switch must still end up with one step, not an empty
        // list.
        Assert.Single(LevelFileLoader.Parse(Full.Replace("\"steps\": [ [true, false], [false, true] ]", "\"random\": true"))
            .Switches![0].Steps!);
    }

    /// <summary>
    /// The columns are the text to find in Full, its replacement, the field the error must name and
    /// a part of the problem. Replace changes every occurrence, so a searched text has to stay
    /// unique in Full. Some limits come from the level itself: z 250 fails because the track is 200
    /// long, and shooter 4 because there is one shooter. Paths count from zero, so the second drive
    /// is drives[1].
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "\"length\": 200", "\"length\": \"far\"", "track.length", "\"far\" is not a number (line 4)" },
        { "\"track\": { \"length\": 200, \"width\": 20 },", "", "track", "is missing" },
        { "\"start\": { \"depth\": 10,", "\"start\": { \"depht\": 10,", "start.depht", "is not a known field (line 5)" },
        { "\"operation\": \"divinity\", \"amount\": 2", "\"operation\": \"times\", \"amount\": 2", "gates[0].left.operation", "\"times\" is not one of plus, minus, multiplication, divinity" },
        { "\"operation\": \"divinity\", \"amount\": 2", "\"operation\": \"divinity\", \"amount\": 0", "gates[0].left.amount", "at least 1" },
        { "\"amount\": 3", "\"amount\": -3", "gates[0].right.amount", "-3 is outside 0 to 100" },
        { "\"z\": 50", "\"z\": 250", "gates[0].z", "250 is outside 0 to 200" },
        { "\"width\": 6", "\"height\": 6", "walls[0].width", "is missing" },
        { "\"spawn\": \"stream\"", "\"spawn\": \"flood\"", "rockFalls[0].spawn", "not one of once, stream" },
        { "\"heading\": -90", "\"heading\": 400", "shooters[0].heading", "400 is outside -360 to 360" },
        { "{ \"shooter\": 0 }", "{ \"shooter\": 4 }", "switches[0].drives[1].shooter", "there is no shooter 4 (the level has 1)" },
        { "{ \"rockFall\": 0 }", "{ \"rockFall\": 0, \"shooter\": 0 }", "switches[0].drives[0]", "exactly one of rockFall and shooter" },
        { "[false, true]", "[false]", "switches[0].steps[1]", "has 1 flags for 2 drives" },
        { "\"#102030\"", "\"blue\"", "background.top", "not a colour like" },
        { "\"speedFly\": 14", "\"speedFly\": 0", "hero.speedFly", "0 is outside 0.1 to 200" },
        { "\"finish\": { \"depth\": 12 },", "\"finish\": { \"depth\": 12 ", "", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsReportedWithItsNameAndFieldAndTheOtherLevelsStillLoad(string from, string to, string field,
        string problem)
    {
        // Without this check, a text that no longer occurs in Full would leave level02 sound and
        // the failure hard to understand.
        Assert.Contains(from, Full);
        // The bad file lies between two good ones, which shows that levels both before and after
        // it survive.
        Write("level01.json", Minimal);
        Write("level02.json", Full.Replace(from, to));
        Write("level03.json", Full);

        var entries = LevelFileLoader.LoadFolder(_folder.Path);

        Assert.Equal(["level01", "level03"], entries.ConvertAll(e => e.Name));
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var line = Assert.Single(errors).Text;
        // The problem may quote a parser's message, yet the log entry has to stay on one line.
        Assert.DoesNotContain('\n', line);
        // An error tied to a field names it after the file; a case with an empty field expects the
        // problem to follow the file name directly.
        var expected = field.Length == 0 ? "Level file level02.json skipped: " : "Level file level02.json skipped: field " + field + ": ";
        Assert.StartsWith(expected, line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void LevelsComeInFileNameOrderAndOtherFilesAreIgnored()
    {
        // The files are written out of order, so the sorted result cannot come from the order of
        // creation.
        Write("level10.json", Minimal);
        Write("level02.json", Minimal);
        Write("a-first.json", Minimal);
        Write("README.md", "# not a level");

        Assert.Equal(["a-first", "level02", "level10"], LevelFileLoader.LoadFolder(_folder.Path).ConvertAll(e => e.Name));
        // A missing folder gives an empty list and a logged error instead of an exception.
        Assert.Empty(LevelFileLoader.LoadFolder(Path.Combine(_folder.Path, "missing")));
        Assert.True(Log.Contains(LogLevel.Error, "does not exist"));
    }
}
