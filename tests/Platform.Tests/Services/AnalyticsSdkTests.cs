/*
 * Checks AnalyticsSdk on both of its outputs: the Events list in memory and the file of JSON
 * lines. Each test builds its own SDK over a scratch folder and a logger that writes to _log, so
 * warnings and errors can be asserted as well as events. The cases cover normal recording, events
 * sent before Initialize, a path that cannot be written, and parameter values that JSON has no
 * direct form for.
 */
using System.Text.Json;

namespace SkyCrowd.Platform.Tests;

public sealed class AnalyticsSdkTests : IDisposable
{
    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    private readonly ScratchFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly Logger _logger;

    public AnalyticsSdkTests()
    {
        _logger = new Logger(_log);
    }

    /// <summary>
    /// The logger is closed before the folder is removed; both are shared by every SDK a test
    /// makes.
    /// </summary>
    public void Dispose()
    {
        _logger.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void EventsAreRecordedAndAppendedAsJsonLines()
    {
        var sdk = AnalyticsSdk.InFolder(_folder.Path, _logger);
        sdk.Initialize();
        var parameters = new Dictionary<string, object> { ["coins"] = 12, ["ratio"] = 0.5, ["name"] = "a\"b", ["boss"] = true };
        sdk.MissionStarted(3, parameters);
        // Changing the caller's dictionary after the call shows that the event holds its own copy:
        // the file and Events[0] must both still give 12, not 99.
        parameters["coins"] = 99;
        sdk.MissionComplete(Empty);
        sdk.MissionFailed(null);

        // A second SDK on the same file appends rather than overwrites.
        var second = AnalyticsSdk.InFolder(_folder.Path, _logger);
        second.Initialize();
        second.MissionStarted(4, Empty);

        var lines = File.ReadAllLines(_folder.File(AnalyticsSdk.DefaultFileName));
        // Three lines come from the first SDK and one from the second, so an overwrite would leave
        // fewer than four.
        Assert.Equal(4, lines.Length);
        using (var started = JsonDocument.Parse(lines[0]))
        {
            var root = started.RootElement;
            Assert.Equal("started", root.GetProperty("event").GetString());
            Assert.Equal(3, root.GetProperty("mission").GetInt32());
            var recorded = root.GetProperty("parameters");
            Assert.Equal(12, recorded.GetProperty("coins").GetInt32());
            Assert.Equal(0.5, recorded.GetProperty("ratio").GetDouble());
            Assert.Equal("a\"b", recorded.GetProperty("name").GetString());
            Assert.True(recorded.GetProperty("boss").GetBoolean());
        }

        // The empty dictionary and the null one give the same empty object, and events without a
        // mission number leave the "mission" property out instead of writing null.
        Assert.Equal(new[] { """{"event":"complete","parameters":{}}""", """{"event":"failed","parameters":{}}""" }, lines[1..3]);
        Assert.Equal(12, sdk.Events[0].Parameters["coins"]);
        Assert.Equal(new[] { "started:3", "complete", "failed" }, sdk.Events.Select(e => e.CompactText));
        Assert.Equal(
            new[] { (AnalyticsEventKind.MissionStarted, (int?)3), (AnalyticsEventKind.MissionComplete, null), (AnalyticsEventKind.MissionFailed, null) },
            sdk.Events.Select(e => (e.Kind, e.Mission)));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void EventsBeforeInitializeAreKeptWithOneWarning()
    {
        // No path is given, so events live in memory only; the empty scratch folder at the end
        // confirms that nothing was written there.
        var sdk = new AnalyticsSdk(logger: _logger);
        sdk.MissionStarted(1, Empty);
        sdk.MissionFailed(Empty);
        sdk.Initialize();
        sdk.MissionStarted(1, Empty);

        Assert.Equal(new[] { "started:1", "failed", "started:1" }, sdk.Events.Select(e => e.CompactText));
        // Two events came before Initialize but Single allows one entry, so the warning is not
        // repeated per event.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("before", warning.Text);
        Assert.True(sdk.IsInitialized);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void AFileThatCannotBeWrittenLogsAnErrorAndKeepsTheEvent()
    {
        // The parent folders do not exist, so the write fails. The failure must surface as an
        // error in the log, not as an exception to the caller, and the event must still be in
        // Events.
        var sdk = new AnalyticsSdk(_folder.File("missing/folder/analytics.jsonl"), _logger);
        sdk.Initialize();
        sdk.MissionComplete(new Dictionary<string, object> { ["odd"] = double.NaN, ["when"] = new DateTime(2030, 1, 2) });

        Assert.Equal("complete", Assert.Single(sdk.Events).CompactText);
        Assert.True(_log.Contains(LogLevel.Error, "analytics"));
    }

    [Fact]
    public void ParameterValuesOfAnyTypeMakeValidJson()
    {
        var record = new AnalyticsSdk.ProgressionEvent(AnalyticsEventKind.MissionComplete, null, new Dictionary<string, object>
        {
            ["nan"] = double.NaN,
            ["infinity"] = float.PositiveInfinity,
            ["date"] = new DateTime(2030, 1, 2, 3, 4, 5),
            ["big"] = ulong.MaxValue,
            ["money"] = 1.25m,
            ["list"] = new[] { 1, 2 },
        });

        using var json = JsonDocument.Parse(record.ToJson());
        var parameters = json.RootElement.GetProperty("parameters");
        Assert.Equal("NaN", parameters.GetProperty("nan").GetString());
        Assert.Equal("Infinity", parameters.GetProperty("infinity").GetString());
        // The date is expected in the invariant culture's month-first form, so the text must not
        // change with the machine's locale.
        Assert.Equal("01/02/2030 03:04:05", parameters.GetProperty("date").GetString());
        Assert.Equal(ulong.MaxValue, parameters.GetProperty("big").GetUInt64());
        Assert.Equal(1.25m, parameters.GetProperty("money").GetDecimal());
        // The array is written as a string, not as a JSON array; only the kind is pinned, not the
        // text.
        Assert.Equal(JsonValueKind.String, parameters.GetProperty("list").ValueKind);
    }
}
