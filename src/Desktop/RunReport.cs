using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// What a run ended with: the game state, money, level counter, frames run, the progression events sent, the levels
/// played, a hash of the poses the simulation left, the scene it ended in, the developer commands it ran and the trades made.
/// </summary>
internal sealed record RunReport(string State, double Money, int CurrentLevel, int Frames, IReadOnlyList<string> Analytics, int ScriptErrors)
{
    /// <summary>Each level played, in order, the one in progress last.</summary>
    public IReadOnlyList<LevelRunRecorder.LevelRun> Levels { get; init; } = [];

    /// <summary>The running network time at the end, in UTC; null without one.</summary>
    public DateTimeOffset? NetworkTime { get; init; }

    /// <summary>What the daily-reward chest offered at the end: "available", "waiting" or "offline".</summary>
    public string DailyReward { get; init; } = "offline";

    /// <summary>How often each sound effect played, by name.</summary>
    public IReadOnlyDictionary<string, int> Sounds { get; init; } = new Dictionary<string, int>();

    /// <summary>Where the followers and rocks stood at the end (<see cref="PoseHash"/>): the same for every run with the same seed and input.</summary>
    public ulong Poses { get; init; }

    /// <summary>The name of the scene loaded at the end.</summary>
    public string Scene { get; init; } = "";

    /// <summary>The developer commands run, in order, with how each went.</summary>
    public IReadOnlyList<DevCommandResult> Commands { get; init; } = [];

    /// <summary>How the arena's round stood at the end, when the arena was the scene loaded.</summary>
    public ArenaOutcome? Arena { get; init; }

    /// <param name="Result">"won", "lost" or "unfinished".</param>
    /// <param name="EnemiesLeft">Living enemies in the room.</param>
    /// <param name="PlayerHp">The player's hit points, never below zero.</param>
    internal sealed record ArenaOutcome(string Result, int EnemiesLeft, float PlayerHp);

    private static ArenaOutcome? ArenaOf(GameHost host)
    {
        host.MakeCurrent();
        var flow = host.Scene.FindObjectOfType<ArenaFlow>(includeInactive: true);
        return flow == null ? null : new ArenaOutcome(flow.result.ToString().ToLowerInvariant(), ArenaFlow.EnemiesLeft, ArenaFlow.PlayerHp);
    }
    /// <summary>The trades made at the market, in order.</summary>
    public IReadOnlyList<TradeRecorder.Trade> Trades { get; init; } = [];

    /// <summary>The report of a session that ran <paramref name="frames"/> frames.</summary>
    public static RunReport Of(GameSession session, int frames)
    {
        var host = session.Host;
        var events = host.Analytics.Events;
        var analytics = new string[events.Count];
        for (var i = 0; i < events.Count; i++) analytics[i] = events[i].CompactText;
        return new RunReport(session.State, session.Money, session.CurrentLevel, frames, analytics, host.ScriptErrorCount)
        {
            Levels = session.Recorder.runs,
            Poses = PoseHash.Of(host.Scene),
            Scene = session.SceneName,
            Commands = session.Commands,
            NetworkTime = session.Runner?.AroundLevels.TimeManager.GetCurrentTime(),
            DailyReward = DailyRewardChest.Current.ToString().ToLowerInvariant(),
            Arena = ArenaOf(host),
            Sounds = new SortedDictionary<string, int>(new Dictionary<string, int>(host.Audio.Counts), StringComparer.Ordinal),
            Trades = session.Trades.trades,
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
            writer.WriteString("scene", Scene);
            WriteCommands(writer);
            if (NetworkTime is { } time) writer.WriteString("networkTime", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            else writer.WriteNull("networkTime");
            writer.WriteString("dailyReward", DailyReward);
            if (Arena is { } arena)
            {
                writer.WriteStartObject("arena");
                writer.WriteString("result", arena.Result);
                writer.WriteNumber("enemiesLeft", arena.EnemiesLeft);
                writer.WriteNumber("playerHp", arena.PlayerHp);
                writer.WriteEndObject();
            }
            writer.WriteStartObject("sounds");
            foreach (var (name, count) in Sounds) writer.WriteNumber(name, count);
            writer.WriteEndObject();
            WriteTrades(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteCommands(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("commands");
        foreach (var command in Commands)
        {
            writer.WriteStartObject();
            writer.WriteString("text", command.Text);
            writer.WriteBoolean("ok", command.Ok);
            if (command.Error != null) writer.WriteString("error", command.Error);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    private void WriteTrades(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("trades");
        foreach (var trade in Trades)
        {
            writer.WriteStartObject();
            writer.WriteNumber("mercantId", trade.mercantId);
            writer.WriteString("location", trade.location);
            writer.WriteNumber("itemPrice", trade.itemPrice);
            writer.WriteNumber("offer", trade.offer);
            writer.WriteString("result", trade.result);
            writer.WriteNumber("moneyAfter", trade.moneyAfter);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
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
