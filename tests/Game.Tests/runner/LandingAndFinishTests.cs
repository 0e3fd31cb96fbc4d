using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The end of the first level's run: the glide down to the finish platform and the crowd standing on it.</summary>
[Collection(IsolatedGames.Collection + nameof(LandingAndFinishTests))]
public sealed class LandingAndFinishTests
{
    // The first level flies at 11 units per second; the glide keeps the flight speed, raised by the speed upgrade.
    [Theory]
    [InlineData(0, 11f)]
    [InlineData(8, 16.5f)]
    public void TheLandingGlideMovesTheHeroAtTheFlightSpeed(int speedLevel, float speed)
    {
        if (IsolatedGames.RanApart(this, [speedLevel, speed])) return;

        using var game = new TestGame(store: TestGame.Seeded(("speedUpgradeLevel", speedLevel)));
        game.Host.Step();
        game.Flow.OnClick_TapToStart();
        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.PlayingGame, 300);
        var crowd = PositionSpaceSystem.Instance!;
        var far = new SceneObject("FarTarget");
        far.Transform.Position = crowd.Transform.Position + new Vector3(0f, -0.5f, 100f);

        crowd.Landing(far.Transform);
        var start = crowd.Transform.Position;
        game.RunSeconds(1);

        Assert.Equal(speed, Vector3.Distance(start, crowd.Transform.Position), 2);
        Assert.True(crowd.movement!.rb!.IsKinematic);
    }

    [Fact]
    public void EachWinnerShowsItsEarningsLabelAndTheCrowdsMoneyIsStored()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = BotPlayedToTheFinish();
        game.Host.Step();

        var panel = game.Scene.EffectsManager.earningPanel!;
        Assert.Equal(PositionSpaceSystem.Instance!.countFollowers, panel.ChildCount);
        for (var i = 0; i < panel.ChildCount; i++)
        {
            var label = panel.GetChild(i).SceneObject;
            Assert.True(label.ActiveInHierarchy);
            Assert.Equal("30", label.GetComponent<Text>()!.Content);
        }
        var stored = double.Parse(game.Prefs.GetString(MainData.MoneyKey), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(game.Data.money, stored);
        game.RunSeconds(1);
        Assert.Equal(0, panel.ChildCount);
    }

    [Fact]
    public void TheWinnersComeDownOnTheFinishPlatformAndStayThere()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = BotPlayedToTheFinish();

        game.RunSeconds(3);

        var crowd = PositionSpaceSystem.Instance!;
        var platform = SceneObject.Find("FinishPlatform")!.GetComponent<Collider>()!.Bounds;
        Assert.True(crowd.followersList.Count > 3);
        Assert.All(crowd.followersList, f =>
        {
            var at = f.Transform.Position;
            Assert.Equal(IStates.State.Win, f.state);
            Assert.False(f.rb!.IsKinematic);
            Assert.InRange(at.X, platform.Min.X, platform.Max.X);
            Assert.InRange(at.Z, platform.Min.Z, platform.Max.Z);
            Assert.InRange(at.Y, platform.Max.Y - 0.1f, platform.Max.Y + 0.1f);
            Assert.True(f.rb.Velocity.Length() < 0.1f, $"{f.Name} still moves at {f.rb.Velocity}");
        });
    }

    [Fact]
    public void EachWinnerFallsAsleepWhereItTouchesDownAndNotBefore()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = BotPlayedToTheFinish();

        var winners = PositionSpaceSystem.Instance!.followersList;
        var top = SceneObject.Find("FinishPlatform")!.GetComponent<Collider>()!.Bounds.Max.Y;
        var asleepAt = new float[winners.Count];
        Array.Fill(asleepAt, float.NaN);
        for (var frame = 0; frame < 64 && asleepAt.Any(float.IsNaN); frame++)
        {
            game.Host.Step();
            for (var i = 0; i < winners.Count; i++)
                if (float.IsNaN(asleepAt[i]) && winners[i].rb!.IsSleeping()) asleepAt[i] = winners[i].Transform.Position.Y;
        }

        Assert.True(winners.Count > 3);
        Assert.All(asleepAt, y => Assert.InRange(y, top - 0.1f, top + 0.01f));
        game.RunSeconds(2);
        Assert.All(winners, f => Assert.True(f.rb!.IsSleeping(), $"{f.Name} woke up"));
    }

    /// <summary>
    /// A crowd of a thousand, 32 rows deep, leaves its sides on two walls and reaches the finish as a long narrow wedge of
    /// some three hundred, deeper than the finish platform, so its back rows come down short of it and fall to the ground;
    /// the hero hangs under the last of them. The finish view still watches the leading winner from above the platform and
    /// in front of it, instead of sinking with the fallen rows or passing over the crowd.
    /// </summary>
    [Fact]
    public void AfterAFinishDeeperThanThePlatformTheViewStaysAboveItLookingAtTheLeadingWinner()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "deep.json"), """
            {
              "track": {"length": 60, "width": 40},
              "start": {"depth": 16, "width": 14, "count": 1000},
              "hero": {"speedRun": 10, "speedFly": 14},
              "walls": [{"z": 20, "x": -26, "width": 38}, {"z": 20, "x": 26, "width": 38}],
              "landing": {"depth": 20},
              "finish": {"depth": 30}
            }
            """);
        using var host = new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
        using var session = GameSession.Start(host, new GameSessionOptions { LevelsFolder = folder.Path, Autoplay = true });
        host.RunUntil(() => session.Runner!.MainData.gameState == MainData.GameState.LevelComplete, 64 * 30);
        Assert.Equal(MainData.GameState.LevelComplete, session.Runner!.MainData.gameState);
        host.RunFrames(64 * 3);

        var winners = PositionSpaceSystem.Instance!.followersList;
        var top = SceneObject.Find("FinishPlatform")!.GetComponent<Collider>()!.Bounds.Max.Y;
        Assert.True(winners[^1].Transform.Position.Y < top - 10f, $"the last winner stands at {winners[^1].Transform.Position}");

        var camera = Camera.Main!;
        var leader = winners[0];
        var at = camera.Transform.Position;
        var toLeader = Vector3.Normalize(leader.Transform.Position - at);
        var facing = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        Assert.True(at.Y > top + 5f, $"the camera is at {at}, the platform's top at {top}");
        Assert.True(at.Z > leader.Transform.Position.Z + 10f, $"the camera at {at} is not in front of the leading winner at {leader.Transform.Position}");
        Assert.True(Vector3.Dot(toLeader, facing) > 0.999f, $"the camera faces {facing}, the leading winner lies along {toLeader}");
        Assert.True(LevelRunRecorder.AnyInView([leader], camera));
    }

    /// <summary>A fresh game whose first level the bot has played until the crowd won on the finish.</summary>
    private static TestGame BotPlayedToTheFinish()
    {
        var game = new TestGame();
        game.Host.Step();
        new SceneObject("Bot").AddComponent<AutoplayBot>();
        game.Host.RunUntil(() => game.Data.gameState == MainData.GameState.LevelComplete, 64 * 40);
        Assert.Equal(MainData.GameState.LevelComplete, game.Data.gameState);
        return game;
    }
}
