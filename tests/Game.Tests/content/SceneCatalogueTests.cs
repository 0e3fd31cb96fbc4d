/*
 * Checks the scene catalogue and the moves between scenes: starting in the runner, reloading it,
 * going to a side scene through the start screen's menu, and naming a start scene in the options.
 * TestGame supplies the plain game, while TwoSceneGame can add a second scene. After a load or a
 * click the tests run a few frames before they look at the new scene.
 */
using SkyCrowd.Platform;
using Xunit;

namespace SkyCrowd.Game.Tests;

public class SceneCatalogueTests
{
    /// <summary>
    /// Keeps the order of the roots, so comparing two lists also compares how the scene was laid
    /// out.
    /// </summary>
    private static List<string> RootNames(GameHost host) => host.Scene.Roots.Select(r => r.Name).ToList();

    [Fact]
    public void TheGameStartsAtTheRunnerAsScene0()
    {
        using var game = new TestGame();

        Assert.Equal(RunnerSceneBuilder.Name, game.Host.Catalogue.Find(0)?.Name);
        Assert.Equal((RunnerSceneBuilder.Name, 0, true), (game.Host.Scene.Name, game.Host.Scene.BuildIndex, game.Host.Scene.IsPlaying));
        Assert.Same(game.Scene.MainData, MainData.Instance);
    }

    [Fact]
    public void ReloadingTheRunnerBuildsItAgainFromScratchBackAtTheStartScreen()
    {
        using var game = new TwoSceneGame();
        var host = game.Host;
        // The baseline is taken five frames after the start and compared five frames after the
        // reload, so both counts describe a scene of the same age.
        host.RunFrames(5);
        var fresh = RootNames(host);
        var loaded = host.Scene.AllLoadedObjects().Count();
        var bodies = host.Scene.Physics.BodyCount;
        var before = game.Session.Runner!;
        var firstLevel = Level.Instance;
        host.Step();
        // Moves the game off the start screen, so finding TapToStartWindow later proves that the
        // state was rebuilt and not carried over.
        MainData.Instance.gameState = MainData.GameState.PlayingGame;

        host.LoadScene(0);
        host.RunFrames(5);

        var after = game.Session.Runner!;
        Assert.NotSame(before, after);
        Assert.False(before.MainData.IsAlive);
        Assert.False(firstLevel!.IsAlive);
        Assert.Same(after.MainData, MainData.Instance);
        Assert.Equal(MainData.GameState.TapToStartWindow, after.MainData.gameState);
        // Inactive objects are included so that an old level left behind but hidden would be
        // counted too.
        Assert.Single(host.Scene.FindObjectsOfType<Level>(includeInactive: true));
        Assert.Equal(fresh, RootNames(host));
        // Equal counts of objects and physics bodies show that the reload left nothing of the
        // first scene behind.
        Assert.Equal((loaded, bodies), (host.Scene.AllLoadedObjects().Count(), host.Scene.Physics.BodyCount));
        // The recorder belongs to the session and outlives the reload, and it now holds two runs.
        Assert.True(game.Session.Recorder.IsAlive);
        Assert.Equal(2, game.Session.Recorder.runs.Count);
        Assert.Equal(0, host.ScriptErrorCount);
    }

    [Fact]
    public void TheStartScreenHasNoSceneMenuWhileTheRunnerIsTheOnlyScene()
    {
        using var game = new TwoSceneGame(withSideScene: false);

        Assert.Null(game.Host.Scene.FindObjectOfType<UIManager>()!.tapToStartPanel.current!.Transform.Find("Content/" + MainCanvasBuilder.SceneMenuName));
    }

    [Fact]
    public void TheStartScreenMenuTakesThePlayerToASideScene()
    {
        using var game = new TwoSceneGame();
        var host = game.Host;
        host.RunFrames(40);
        var menu = game.Session.Runner!.UIManager.tapToStartPanel.current!.Transform.Find("Content/" + MainCanvasBuilder.SceneMenuName)!;
        // The button's object name is the scene's name followed by SceneButton, while its label is
        // a separate text.
        var button = menu.Find(TwoSceneGame.SideName + "SceneButton")!.GetComponent<Button>()!;
        Assert.Equal("SIDE", button.GetComponentInChildren<Text>()!.Content);

        var at = ((RectTransform)button.Transform).ScreenRect.Center;
        // A click needs the pointer down in one step and up in a later one; the frames after the
        // release let the scene change take place.
        host.Input.FeedPointer(at, true);
        host.Step();
        host.Input.FeedPointer(at, false);
        host.RunFrames(3);

        Assert.Equal(TwoSceneGame.SideName, game.Session.SceneName);
        Assert.NotNull(host.Scene.FindObject(TwoSceneGame.MarkerName));
        // Outside the runner scene the session has no Runner and reports its state as None, so
        // code that uses Runner must allow for null.
        Assert.Null(game.Session.Runner);
        Assert.Equal("None", game.Session.State);
    }

    [Fact]
    public void ABadStartSceneNamesTheScenesThereAre()
    {
        using var host = new GameHost();

        var error = Assert.Throws<ArgumentException>(() => GameSession.Start(host, new GameSessionOptions { StartScene = "9" }));

        Assert.StartsWith("no scene '9'; the scenes are 0 Runner", error.Message);
        // CheckStartScene returns null for a usable scene and a non-null result otherwise. It
        // accepts the index or the name in any case, but the whole name must match, so runners is
        // refused.
        Assert.Null(GameSession.CheckStartScene("Runner"));
        Assert.Null(GameSession.CheckStartScene("0"));
        Assert.Null(GameSession.CheckStartScene("runner"));
        Assert.NotNull(GameSession.CheckStartScene("runners"));
    }
}
