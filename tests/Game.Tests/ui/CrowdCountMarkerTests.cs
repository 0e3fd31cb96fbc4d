/*
 * Flies one level with the autoplay bot and checks that the follower count is hidden before and
 * after the flight, and that in flight it stands at the hero's place on the screen and shows the
 * current number. The expected place is taken in the host's Render event during each step, then
 * compared with the marker once the step is done.
 */
using System.Numerics;
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

[Collection(IsolatedGames.Collection + nameof(CrowdCountMarkerTests))]
public sealed class CrowdCountMarkerTests
{
    [Fact]
    public void TheCountStandsOverTheHeroOnlyWhileTheCrowdFlies()
    {
        if (IsolatedGames.RanApart(this)) return;

        using var game = new TestGame();
        var screens = new Screens(game);
        var marker = game.Scene.AroundLevels.TargetPanel.target!;
        game.Host.Step();
        screens.Settle();
        Assert.False(marker.SceneObject.ActiveInHierarchy);

        screens.Tap(screens.UI.tapToStartPanel.tapToPlayButton!);
        var bot = new SceneObject("Bot").AddComponent<AutoplayBot>();
        // Leaves the screens to the test, which has already tapped the play button itself.
        bot.clickScreens = false;
        game.Host.RunUntil(() =>
        {
            if (game.Data.gameState == State.PlayingGame) return true;
            // Runs each time the condition is checked, so a marker that shows too early fails on
            // that very frame.
            Assert.False(marker.SceneObject.ActiveInHierarchy, "shown before the flight");
            return false;
        }, 64 * 5);
        // The camera rig follows at the end of the frame, after drawing: the marker must match the camera as it is drawn.
        var expected = Vector3.Zero;
        void Drawn(GameHost host) => expected = Camera.Main!.WorldToScreenPoint(PositionSpaceSystem.Instance!.Transform.Position);
        game.Host.Render += Drawn;
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 64 * 40 && game.Data.gameState == State.PlayingGame; frame++)
        {
            game.Host.Step();
            // The step may have ended the flight, and then the marker need no longer be shown.
            if (game.Data.gameState != State.PlayingGame) break;
            var crowd = PositionSpaceSystem.Instance!;
            Assert.True(marker.SceneObject.ActiveInHierarchy);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(marker.Position.X, marker.Position.Y)) < 0.5f,
                $"marker at {marker.Position}, hero on screen at {expected}");
            Assert.Equal(crowd.countFollowers.ToString(), game.Scene.AroundLevels.CrowdCount.countText!.Content);
            seen.Add(crowd.countFollowers);
        }

        game.Host.Render -= Drawn;
        // A text that never had to change would prove little, so at least two different counts
        // must have been seen.
        Assert.True(seen.Count > 1, "the count never changed in flight: " + string.Join(",", seen));
        game.Host.RunUntil(() => game.Data.gameState != State.PlayingGame, 64 * 40);
        game.Host.Step();
        screens.Settle();
        Assert.False(marker.SceneObject.ActiveInHierarchy);
    }
}
