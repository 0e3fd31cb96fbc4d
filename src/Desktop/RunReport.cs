using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// What a run ended with: the game state, money, level counter, frames run, the progression events sent, the levels
/// played and a hash of the poses the simulation left.
/// </summary>
internal sealed record RunReport(string State, double Money, int CurrentLevel, int Frames, IReadOnlyList<string> Analytics, int ScriptErrors)
{
    /// <summary>Each level played, in order, the one in progress last.</summary>
    public IReadOnlyList<LevelRunRecorder.LevelRun> Levels { get; init; } = [];

    /// <summary>Where the followers and rocks stood at the end (<see cref="PoseHash"/>): the same for every run with the same seed and input.</summary>
    public ulong Poses { get; init; }

    /// <summary>The report of a host that ran <paramref name="frames"/> frames of <paramref name="scene"/>, with the levels <paramref name="recorder"/> saw.</summary>
    public static RunReport Of(GameHost host, GameScene scene, int frames, LevelRunRecorder? recorder = null)
    {
        var data = scene.MainData;
        var events = host.Analytics.Events;
        var analytics = new string[events.Count];
        for (var i = 0; i < events.Count; i++) analytics[i] = events[i].CompactText;
        return new RunReport(data.gameState.ToString(), data.money, data.currentLevel, frames, analytics, host.ScriptErrorCount)
        {
            Levels = recorder != null ? recorder.runs : [],
            Poses = PoseHash.Of(host.Scene),
        };
    }

    /// <summary>The report as one line of JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("state", State);
            writer.WriteNumber("money", Money);
            writer.WriteNumber("currentLevel", CurrentLevel);
            writer.WriteNumber("frames", Frames);
            writer.WriteStartArray("analytics");
            foreach (var item in Analytics) writer.WriteStringValue(item);
            writer.WriteEndArray();
            writer.WriteNumber("scriptErrors", ScriptErrors);
            writer.WriteNumber("poseHash", Poses);
            WriteLevels(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteLevels(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("levels");
        foreach (var run in Levels)
        {
            writer.WriteStartObject();
            writer.WriteNumber("index", run.index);
            writer.WriteNumber("counter", run.counter);
            writer.WriteString("result", run.result.ToString());
            writer.WriteStartArray("crowdAfterGates");
            foreach (var crowd in run.crowdAfterGates) writer.WriteNumberValue(crowd);
            writer.WriteEndArray();
            writer.WriteNumber("finishCount", run.finishCount);
            writer.WriteNumber("frames", run.frames);
            writer.WriteNumber("crowdInView", Math.Round(run.crowdInView, 4));
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>A short sentence for people reading the terminal.</summary>
    public string ToSummary() => string.Format(CultureInfo.InvariantCulture,
        "SkyCrowd ran {0} frames without a window: state {1}, money {2}, level {3}.", Frames, State, Money, CurrentLevel + 1);
}
