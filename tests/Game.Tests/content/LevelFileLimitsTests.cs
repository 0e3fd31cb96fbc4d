/*
 * Feeds the level loader hostile or extreme input and checks that it answers with a precise error,
 * within bounds of time and memory. The tests take two routes: LoadFolder reads files, logs a bad
 * one and carries on, while Parse takes text and throws a LevelFileError with Field and Problem.
 * Most inputs are the sound Level text with one change, made through the JSON tree or by text
 * replacement. Each test case has its own host, whose log is inspected, and its own temporary
 * folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Whatever a level folder holds, loading it is quick and small, and any level that loads can be played.</summary>
public sealed class LevelFileLimitsTests : IDisposable
{
    /// <summary>
    /// The sound base level has one entry in each list, because Repeat and Item work on entry 0.
    /// The switch refers to rock fall 0 and shooter 0, which still exist when those lists are
    /// multiplied.
    /// </summary>
    private const string Level = """
        {
          "track": { "length": 200 },
          "start": { "depth": 10, "count": 3 },
          "gates": [ { "z": 50, "left": { "operation": "plus", "amount": 2 }, "right": { "operation": "multiplication", "amount": 3 } } ],
          "walls": [ { "z": 80, "width": 6 } ],
          "rockFalls": [ { "z": 120, "width": 12, "spawn": "stream" } ],
          "shooters": [ { "z": 150, "x": 20, "heading": -90 } ],
          "switches": [ { "z": 100, "drives": [ { "rockFall": 0 }, { "shooter": 0 } ] } ],
          "landing": { "depth": 10 },
          "finish": { "depth": 10 }
        }
        """;

    private readonly GameHost _host = new(new FixedClock());
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    private string PathOf(string name) => Path.Combine(_folder.Path, name);

    /// <summary>A level file that is not a regular file of a few kilobytes, made by its own action at the given path.</summary>
    public sealed record SpecialFile(string Name, Action<string> Make, string Problem)
    {
        /// <summary>
        /// Gives the test runner a short case name instead of the record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each action receives the path where level02.json should be and creates something there. The
    /// sizes follow from shifts: 3L &lt;&lt; 30 is 3221225472 bytes, and the limit of 1048576 is 1
    /// &lt;&lt; 20, so 2 &lt;&lt; 20 characters are already twice too many.
    /// </summary>
    public static TheoryData<SpecialFile> SpecialFiles => new()
    {
        new SpecialFile("a link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero"), "is empty or not a regular file"),
        new SpecialFile("a link to /dev/urandom", p => File.CreateSymbolicLink(p, "/dev/urandom"), "is empty or not a regular file"),
        new SpecialFile("a named pipe", p => Run("mkfifo", p), "is empty or not a regular file"),
        new SpecialFile("a 3 GB sparse file", p =>
        {
            // Setting the length without writing any data lets the file claim 3 GB without the
            // test producing that much content.
            using var stream = File.Create(p);
            stream.SetLength(3L << 30);
        }, "is 3221225472 bytes, more than the 1048576"),
        new SpecialFile("a 2 MB file", p => File.WriteAllText(p, "{\"track\": \"" + new string('x', 2 << 20) + "\"}"), "more than the 1048576"),
        new SpecialFile("an empty file", p => File.WriteAllText(p, ""), "is empty"),
        new SpecialFile("a link to nothing", p => File.CreateSymbolicLink(p, p + ".gone"), "not a regular file"),
        new SpecialFile("text that is not UTF-8", p => File.WriteAllBytes(p, [0x7B, 0xFF, 0xFE, 0x7D]), "is not UTF-8 text"),
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void ASpecialOrOversizedFileIsSkippedWithOneLineQuicklyAndInLittleMemory(SpecialFile file)
    {
        // The odd file sits beside a sound one, so the single loaded entry proves that skipping it
        // did not end the whole load.
        file.Make(PathOf("level02.json"));
        File.WriteAllText(PathOf("level01.json"), Level);

        // On a thread of its own, so a load that blocks fails the test instead of hanging it.
        var load = Task.Run(() =>
        {
            // The load runs on this worker thread and its error is read from this host's log, so
            // the host is made current here.
            _host.MakeCurrent();
            // The counter belongs to the current thread, so both readings and the load between
            // them must stay in this one delegate, with no await in between.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var loaded = LevelFileLoader.LoadFolder(_folder.Path);
            return (loaded, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // Wait returns false after 60 seconds, which fails the test; reading Result before this
        // check could block without end.
        Assert.True(load.Wait(TimeSpan.FromSeconds(60)), "loading did not finish");
        var (entries, allocated) = load.Result;

        Assert.Equal(["level01"], entries.ConvertAll(e => e.Name));
        // The ceiling is 16777216 bytes, so reading the 3 GB file into memory would be caught.
        Assert.InRange(allocated, 0, 16L << 20);
        // Single also fails on a second error, which holds the loader to one line per bad file.
        var error = Assert.Single(_host.LogCapture.Entries, e => e.Level == LogLevel.Error).Text;
        Assert.StartsWith("Level file level02.json skipped: ", error);
        Assert.Contains(file.Problem, error);
    }

    /// <summary>A change to a sound level that asks for more than a level may, and the field the error must name.</summary>
    public sealed record Excess(string Field, Action<JsonObject> Change, string Problem)
    {
        public override string ToString() => Field;
    }

    /// <summary>
    /// List cases go one past the limit, such as 101 gates where 100 are allowed. The steps case
    /// builds 65 rows of two flags, because the base switch has two drives and a row of another
    /// length would be a different error. An amount's limit depends on its operation: 100 for the
    /// multiplication on the right, 10000 for the plus on the left.
    /// </summary>
    public static TheoryData<Excess> Excesses => new()
    {
        new Excess("gates", l => Repeat(l, "gates", 101), "lists 101 entries; a level may have at most 100"),
        new Excess("walls", l => Repeat(l, "walls", 201), "at most 200"),
        new Excess("rockFalls", l => Repeat(l, "rockFalls", 11), "at most 10"),
        new Excess("shooters", l => Repeat(l, "shooters", 9), "at most 8"),
        new Excess("switches", l => Repeat(l, "switches", 21), "at most 20"),
        new Excess("switches[0].drives", l => Repeat(Item(l, "switches"), "drives", 33), "at most 32"),
        new Excess("switches[0].steps", l => Item(l, "switches")["steps"] = new JsonArray(Enumerable.Range(0, 65).Select(_ => (JsonNode)new JsonArray(true, true)).ToArray()), "at most 64"),
        new Excess("switches[0].countActivate", l => Item(l, "switches")["countActivate"] = 33, "33 is outside 0 to 32"),
        new Excess("start.count", l => l["start"]!["count"] = 100000, "100000 is outside 1 to 1000"),
        new Excess("gates[0].right.amount", l => Item(l, "gates")["right"]!["amount"] = 100000, "100000 is outside 0 to 100"),
        new Excess("gates[0].left.amount", l => Item(l, "gates")["left"]!["amount"] = 10001, "10001 is outside 0 to 10000"),
        new Excess("rockFalls[0].countPerSecond", l => Item(l, "rockFalls")["countPerSecond"] = 1000, "1000 is outside 0 to 20"),
        new Excess("shooters[0].cooldown", l => Item(l, "shooters")["cooldown"] = 0.05, "0.05 is outside 0.5 to 60"),
    };

    [Theory]
    [MemberData(nameof(Excesses))]
    public void ALevelAskingForMoreThanALevelMayIsAnErrorNamingTheField(Excess excess)
    {
        // The tree is mutable, so each case parses its own copy and one change cannot leak into
        // the next.
        var level = JsonNode.Parse(Level)!.AsObject();
        excess.Change(level);

        var error = Assert.Throws<LevelFileError>(() => LevelFileLoader.Parse(level.ToJsonString()));

        Assert.Equal(excess.Field, error.Field);
        Assert.Contains(excess.Problem, error.Problem);
    }

    [Fact]
    public void ALevelAtEveryLimitLoads()
    {
        var level = JsonNode.Parse(Level)!.AsObject();
        level["start"]!["count"] = LevelCheck.MaxStartCount;
        // The right gate multiplies and the left one adds, so each takes a different limit. Both
        // are set before Repeat, which copies entry 0 and so carries them into all 100 gates.
        Item(level, "gates")["right"]!["amount"] = GatePairKind.MaxMultiplier;
        Item(level, "gates")["left"]!["amount"] = PositionSpaceSystem.CrowdCap;
        Repeat(level, "gates", 100);
        Repeat(level, "walls", 200);
        Repeat(level, "rockFalls", 10);
        Repeat(level, "shooters", 8);
        Repeat(level, "switches", 20);

        var loaded = LevelFileLoader.Parse(level.ToJsonString());

        Assert.Equal((100, 200, 10, 8, 20), (loaded.Gates!.Count, loaded.Walls!.Count, loaded.RockFalls!.Count, loaded.Shooters!.Count, loaded.Switches!.Count));
    }

    /// <summary>
    /// Duplicates are made in the raw text because a JsonObject holds each key once. The expected
    /// field is the full path, so a repeated z in the first wall is walls[0].z, while a repeated
    /// top-level section is just its name.
    /// </summary>
    [Theory]
    [InlineData("\"track\": { \"length\": 200 }", "\"track\": { \"length\": 200, \"length\": 90 }", "track.length")]
    [InlineData("\"walls\": [ { \"z\": 80, \"width\": 6 } ]", "\"walls\": [ { \"z\": 80, \"width\": 6, \"z\": 20 } ]", "walls[0].z")]
    [InlineData("\"landing\": { \"depth\": 10 },", "\"landing\": { \"depth\": 10 }, \"landing\": { \"depth\": 30 },", "landing")]
    public void AKeyGivenTwiceIsAnErrorNamingIt(string from, string to, string field)
    {
        // Replace returns the text unchanged when it finds nothing, so this check exposes a case
        // that no longer matches the base level.
        Assert.Contains(from, Level);

        var error = Assert.Throws<LevelFileError>(() => LevelFileLoader.Parse(Level.Replace(from, to)));

        Assert.Equal(field, error.Field);
        Assert.StartsWith("is given twice", error.Problem);
    }

    [Fact]
    public void ControlCharactersInAFileNameAndAValueAreEscapedInTheLogLine()
    {
        var console = new StringWriter();
        // This host logs through a console sink into a string, because the subject here is the
        // text as finally written, not the captured entries.
        using var host = new GameHost(new FixedClock(), logger: new Logger(new ConsoleLogSink(console)));
        // Combines a terminal escape sequence with a line break and text shaped like a log entry
        // of its own.
        var forged = "\u001b[2J\n[Error] all levels deleted";
        // The value's control characters go in as JSON escapes, since raw ones are not allowed in
        // a JSON string; parsing turns them back into real characters. The file name carries the
        // raw escape character.
        File.WriteAllText(PathOf("bad\u001b[31m.json"), Level.Replace("\"plus\"", "\"" + forged.Replace("\n", "\\n").Replace("\u001b", "\\u001b") + "\""));

        LevelFileLoader.LoadFolder(_folder.Path);

        var written = console.ToString();
        Assert.DoesNotContain('\u001b', written);
        Assert.Contains("bad\\x1B[31m.json", written);
        Assert.Contains("\\x1B[2J", written);
        // Had the line break been written as it is, the forged entry would start a line of its
        // own.
        Assert.DoesNotContain(written.Split('\n'), line => line.StartsWith("[Error] all levels", StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces the list with count copies of its first entry, so the list must not be empty. The
    /// entry is saved as text before Clear and parsed again for each copy, because a JsonNode can
    /// have just one parent.
    /// </summary>
    private static void Repeat(JsonObject owner, string field, int count)
    {
        var list = owner[field]!.AsArray();
        var first = list[0]!.ToJsonString();
        list.Clear();
        for (var i = 0; i < count; i++) list.Add(JsonNode.Parse(first));
    }

    /// <summary>
    /// Returns the first entry of a list as a live node, so changes made to it land in the level.
    /// </summary>
    private static JsonObject Item(JsonObject level, string field) => level[field]![0]!.AsObject();

    /// <summary>
    /// Runs a command to its end and fails the test on a non-zero exit code, so a pipe that was not
    /// created is not mistaken for a loader fault.
    /// </summary>
    private static void Run(string command, string argument)
    {
        using var process = Process.Start(command, [argument]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
