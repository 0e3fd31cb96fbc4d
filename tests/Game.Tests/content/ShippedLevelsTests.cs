using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// Every shipped level played through the pointer by the bot: won when it plays well, lost when it never steers or steers
/// into walls. The games are played apart from the in-process tests, all of them started when the first test here reads one.
/// </summary>
[Collection(IsolatedGames.Collection + nameof(ShippedLevelsTests))]
public sealed class ShippedLevelsTests
{
    private const int MaxSeconds = 60;

    private static readonly Lazy<Dictionary<(int, AutoplayBot.PlayerModel), Task<Outcome>>> Plays = new(StartAll);

    public static TheoryData<int, AutoplayBot.PlayerModel> Runs()
    {
        var runs = new TheoryData<int, AutoplayBot.PlayerModel>();
        foreach (var model in Enum.GetValues<AutoplayBot.PlayerModel>())
            for (var level = 1; level <= 10; level++) runs.Add(level, model);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void ALevelIsWonInTwentyToFortySecondsByGoodPlayAndLostByBadPlay(int level, AutoplayBot.PlayerModel model)
    {
        var game = IsolatedGames.Await(Plays.Value[(level, model)]);

        Assert.Equal("level" + level.ToString("00") + "(Clone)", game.LevelName);
        if (model == AutoplayBot.PlayerModel.Best)
        {
            Assert.Equal(State.LevelComplete, game.State);
            Assert.InRange(game.Time - game.Tapped, 20.0, 40.0);
            Assert.True(game.CountFollowers > 0);
        }
        else
        {
            Assert.Equal(State.LevelFail, game.State);
        }
        Assert.Equal(0, game.ScriptErrors);
    }

    /// <summary>What a test reads of a game at its end: the loaded level, the state, the clock, the crowd and the script errors.</summary>
    private sealed record Outcome(string LevelName, State State, double Time, double Tapped, int CountFollowers, int ScriptErrors);

    /// <summary>Every game of the table, started at once, longest first (the bot's plays of the later levels).</summary>
    private static Dictionary<(int, AutoplayBot.PlayerModel), Task<Outcome>> StartAll()
    {
        var plays = new Dictionary<(int, AutoplayBot.PlayerModel), Task<Outcome>>();
        foreach (var model in Enum.GetValues<AutoplayBot.PlayerModel>().OrderBy(m => m != AutoplayBot.PlayerModel.Best))
            for (var level = 10; level >= 1; level--)
                plays[(level, model)] = IsolatedGames.Run<Outcome>(typeof(ShippedLevelsTests), nameof(Play), level, (int)model);
        return plays;
    }

    /// <summary>Plays <paramref name="level"/> from a store that holds it as the current one, until it ends or a minute has passed.</summary>
    private static Outcome Play(int level, int model)
    {
        using var game = new TestGame(store: TestGame.Seeded(("currentLevel", level - 1)));
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>().model = (AutoplayBot.PlayerModel)model;

        var tapped = -1.0;
        while (game.Host.Time.Time < MaxSeconds)
        {
            game.Host.Step();
            var state = game.Data.gameState;
            if (tapped < 0 && state == State.PlayingAnimation) tapped = game.Host.Time.Time;
            if (state is State.LevelComplete or State.LevelFail) break;
        }

        return new Outcome(Level.Instance!.SceneObject.Name, game.Data.gameState, game.Host.Time.Time, tapped,
            PositionSpaceSystem.Instance?.countFollowers ?? 0, game.Host.ScriptErrorCount);
    }
}
