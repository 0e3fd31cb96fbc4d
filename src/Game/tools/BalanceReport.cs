using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The check a level designer runs after editing levels: every level of a folder played from its start screen by the
/// autoplay bot and by the two players who lose (one never steers, one steers into the walls), once per seed, each on a
/// fresh headless game. Per level it gives the bot's share of wins, how many reached the finish, the crowd after each
/// gate pair, how the losing players fared and how long a run took.
/// </summary>
public sealed class BalanceReport
{
    /// <summary>Longest a run may take before it counts as unfinished: a level's flight plus its screens, with room to spare.</summary>
    public const int MaxFramesPerRun = 64 * 60;

    private static readonly AutoplayBot.PlayerModel[] Models =
        [AutoplayBot.PlayerModel.Best, AutoplayBot.PlayerModel.NeverSteer, AutoplayBot.PlayerModel.IntoWalls];

    /// <summary>Smallest, middle and largest of some values (the lower middle of an even count).</summary>
    public readonly record struct Spread(double Min, double Median, double Max)
    {
        public static Spread Of(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? new Spread(0, 0, 0) : new Spread(sorted[0], sorted[(sorted.Length - 1) / 2], sorted[^1]);
        }
    }

    /// <summary>One player model's runs of one level, a run a seed.</summary>
    public sealed record PlayerBalance(AutoplayBot.PlayerModel Model, int Runs, int Won, int Lost, Spread FinishCount, IReadOnlyList<Spread> CrowdAfterGates,
        Spread PlaySeconds)
    {
        public double WinShare => Runs == 0 ? 0 : (double)Won / Runs;
    }

    public sealed record LevelBalance(int Index, string Name, IReadOnlyList<PlayerBalance> Players)
    {
        public PlayerBalance Bot => Players[0];
    }

    private BalanceReport(int seeds, IReadOnlyList<LevelBalance> levels)
    {
        Seeds = seeds;
        Levels = levels;
    }

    public int Seeds { get; }
    public IReadOnlyList<LevelBalance> Levels { get; }

    /// <summary>
    /// Plays every level of <paramref name="levelsFolder"/> with seeds 1 to <paramref name="seeds"/>. The folder's errors
    /// go to <paramref name="log"/>; the games themselves log only in memory. <paramref name="progress"/> hears of each level done.
    /// </summary>
    public static BalanceReport Run(string levelsFolder, int seeds, Logger log, Action<string>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        var names = new List<string>();
        Log.Current = log;
        foreach (var entry in LevelFileLoader.LoadFolder(levelsFolder)) names.Add(entry.Name);

        var levels = new List<LevelBalance>();
        for (var index = 0; index < names.Count; index++)
        {
            var players = new List<PlayerBalance>();
            foreach (var model in Models)
            {
                var runs = new List<LevelRunRecorder.LevelRun>();
                for (var seed = 1; seed <= seeds; seed++) runs.Add(Play(levelsFolder, index, seed, model));
                players.Add(Summarise(model, runs));
            }
            levels.Add(new LevelBalance(index, names[index], players));
            progress?.Invoke($"level {index + 1} ({names[index]}): bot won {players[0].Won} of {players[0].Runs}");
        }
        return new BalanceReport(seeds, levels);
    }

    private static LevelRunRecorder.LevelRun Play(string levelsFolder, int index, int seed, AutoplayBot.PlayerModel model)
    {
        using var host = new GameHost(new FixedClock(), seed, new Prefs(new MemoryPrefsStore()));
        var scene = GameScene.Build(host, levelsFolder: levelsFolder);
        scene.MainData.currentLevel = index;
        var bot = new SceneObject("AutoplayBot", host.Scene).AddComponent<AutoplayBot>();
        bot.model = model;
        var recorder = new SceneObject("LevelRunRecorder", host.Scene).AddComponent<LevelRunRecorder>();
        for (var frame = 0; frame < MaxFramesPerRun; frame++)
        {
            host.Step();
            if (recorder.runs.Count > 0 && recorder.runs[0].result != LevelRunRecorder.Result.unfinished) break;
        }
        return recorder.runs.Count > 0 ? recorder.runs[0] : new LevelRunRecorder.LevelRun { index = index, counter = index };
    }

    private static PlayerBalance Summarise(AutoplayBot.PlayerModel model, List<LevelRunRecorder.LevelRun> runs)
    {
        var gates = runs.Count == 0 ? 0 : runs.Max(r => r.crowdAfterGates.Count);
        var crowd = new List<Spread>();
        for (var g = 0; g < gates; g++)
            crowd.Add(Spread.Of(runs.Where(r => r.crowdAfterGates.Count > g).Select(r => (double)r.crowdAfterGates[g])));
        var won = runs.Where(r => r.result == LevelRunRecorder.Result.won).ToList();
        return new PlayerBalance(model, runs.Count, won.Count, runs.Count(r => r.result == LevelRunRecorder.Result.lost),
            Spread.Of(won.Select(r => (double)r.finishCount)), crowd, Spread.Of(runs.Select(r => r.frames / 64.0)));
    }

    /// <summary>The report as a table for the terminal, one row a level.</summary>
    public string ToTable()
    {
        var rows = new List<string[]>
        {
            new[] { "level", "file", "bot wins", "finish min/med/max", "crowd after gates (median)", "never steers", "into walls", "play s (median)" },
        };
        foreach (var level in Levels)
        {
            var bot = level.Bot;
            rows.Add([
                (level.Index + 1).ToString(CultureInfo.InvariantCulture),
                level.Name,
                $"{bot.Won}/{bot.Runs}",
                bot.Won == 0 ? "-" : $"{bot.FinishCount.Min:0}/{bot.FinishCount.Median:0}/{bot.FinishCount.Max:0}",
                string.Join(" ", bot.CrowdAfterGates.Select(s => s.Median.ToString("0", CultureInfo.InvariantCulture))),
                Outcome(level.Players[1]),
                Outcome(level.Players[2]),
                bot.PlaySeconds.Median.ToString("0.0", CultureInfo.InvariantCulture),
            ]);
        }
        var widths = new int[rows[0].Length];
        foreach (var row in rows)
            for (var i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Balance of {Levels.Count} levels over {Seeds} seed{(Seeds == 1 ? "" : "s")} (seeds 1 to {Seeds}):\n");
        var line = new StringBuilder();
        foreach (var row in rows)
        {
            line.Clear();
            for (var i = 0; i < row.Length; i++) line.Append(i == 0 ? "" : "  ").Append(row[i].PadRight(widths[i]));
            text.Append(line.ToString().TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    private static string Outcome(PlayerBalance p) => p.Won == 0 && p.Lost == p.Runs ? $"lost {p.Lost}/{p.Runs}" : $"won {p.Won}, lost {p.Lost} of {p.Runs}";

    /// <summary>The same report as one JSON object.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", Seeds);
            w.WriteStartArray("levels");
            foreach (var level in Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("index", level.Index);
                w.WriteString("file", level.Name);
                foreach (var p in level.Players)
                {
                    w.WriteStartObject(Key(p.Model));
                    w.WriteNumber("runs", p.Runs);
                    w.WriteNumber("won", p.Won);
                    w.WriteNumber("lost", p.Lost);
                    w.WriteNumber("winShare", p.WinShare);
                    WriteSpread(w, "finishCount", p.FinishCount);
                    w.WriteStartArray("crowdAfterGates");
                    foreach (var s in p.CrowdAfterGates) WriteSpread(w, null, s);
                    w.WriteEndArray();
                    WriteSpread(w, "playSeconds", p.PlaySeconds);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Key(AutoplayBot.PlayerModel model) => model switch
    {
        AutoplayBot.PlayerModel.Best => "bot",
        AutoplayBot.PlayerModel.NeverSteer => "neverSteers",
        _ => "intoWalls",
    };

    private static void WriteSpread(Utf8JsonWriter w, string? name, Spread s)
    {
        if (name != null) w.WriteStartObject(name);
        else w.WriteStartObject();
        w.WriteNumber("min", s.Min);
        w.WriteNumber("median", s.Median);
        w.WriteNumber("max", s.Max);
        w.WriteEndObject();
    }
}
