/*
 * Exercises the developer tool that switches between scene 0, the runner, and scene 1, the side
 * scene. DebugTool sits on a root object that survives loads, and a DebugToolAdapter inside a
 * scene passes its calls on to it. Tests mostly send text commands through RunAndSettle, after
 * which a requested load is complete, then check the session's scene, the surviving tool and the
 * log.
 */
using SkyCrowd.Platform;
using Xunit;

namespace SkyCrowd.Game.Tests;

public class DebugToolTests
{
    /// <summary>
    /// A command names an object path, a component after the colon and, after a dot, the method to
    /// call.
    /// </summary>
    private const string Tool = "PermanentGO:DebugTool";
    private const string Disabler = "Developer/DebugDisabler:DebugDisabler";

    [Fact]
    public void TheToolMovesItsObjectToTheRootAndKeepsItAcrossLoads()
    {
        using var game = new TwoSceneGame();
        var tool = DebugTool.Instance!;

        Assert.False(tool.Transform.HasParent);
        Assert.True(tool.SceneObject.KeepsAcrossLoads);
        Assert.True(tool.Enabled);
        // The tool leaves for the root, while Developer must remain in the scene.
        Assert.NotNull(game.Host.Scene.FindObject("Developer"));
    }

    /// <summary>
    /// The last value is the number of times the side scene gets built; reloading scene 0 never
    /// builds it, hence 0.
    /// </summary>
    public static TheoryData<string, string, string, int> SceneSwitches => new()
    {
        { "tool to scene 1", Tool + ".LoadScene1", TwoSceneGame.SideName, 1 },
        { "tool reloads scene 0", Tool + ".LoadScene0", RunnerSceneBuilder.Name, 0 },
        { "adapter in the runner to scene 1", "MainCanvas/DevButtons:DebugToolAdapter.LoadScene1", TwoSceneGame.SideName, 1 },
    };

    [Theory]
    [MemberData(nameof(SceneSwitches))]
    public void TheToolLoadsScene0Or1AndStaysTheOneTool(string how, string command, string scene, int sideBuilds)
    {
        using var game = new TwoSceneGame();
        game.Host.Step();
        var tool = DebugTool.Instance!;

        Assert.True(game.RunAndSettle(command).Ok, how);
        // Gives the objects of the newly loaded scene a frame to run before the tools are counted.
        game.Host.Step();

        Assert.Equal(scene, game.Session.SceneName);
        Assert.Equal(sideBuilds, game.SideBuilds);
        Assert.Same(tool, DebugTool.Instance);
        Assert.True(tool.IsAlive);
        // Loading the runner again must not leave a second tool, so both the persistent roots and
        // the inactive objects are searched.
        Assert.Single(game.Host.Scene.PersistentRoots, r => r.Name == DebugTool.ObjectName);
        Assert.Single(game.Host.Scene.FindObjectsOfType<DebugTool>(includeInactive: true));
        Assert.False(game.Log.Contains(LogLevel.Info, "Destroying PermanentGO, caused by one singleton instance"));
    }

    [Fact]
    public void FromTheSideSceneTheAdapterBringsTheRunnerBack()
    {
        using var game = new TwoSceneGame();
        game.RunAndSettle(Tool + ".LoadScene1");

        // By now the side scene is loaded, so the command can address the adapter on its marker
        // object.
        Assert.True(game.RunAndSettle(TwoSceneGame.MarkerName + ":DebugToolAdapter.LoadScene0").Ok);
        game.Host.Step();

        Assert.Equal(RunnerSceneBuilder.Name, game.Session.SceneName);
        Assert.Equal(MainData.GameState.TapToStartWindow, game.Session.Runner!.MainData.gameState);
    }

    [Fact]
    public void WithoutASecondSceneLoadingScene1LogsTheCatalogueErrorAndChangesNothing()
    {
        using var game = new TwoSceneGame(withSideScene: false);
        game.Host.Step();
        var runner = game.Session.Runner!;

        // Ok means that the command ran, not that a scene was loaded; the failure shows only in
        // the log.
        Assert.True(game.RunAndSettle(Tool + ".LoadScene1").Ok);

        Assert.True(game.Log.Contains(LogLevel.Error, "Cannot load scene 1: no scene has that build index"));
        // The same runner object must still be there, which rules out a reload of the current
        // scene.
        Assert.Same(runner, game.Session.Runner);
        Assert.True(runner.MainData.IsAlive);
    }

    [Fact]
    public void AnAdapterInASceneThatNeverHadTheToolLogsAndDoesNothing()
    {
        // Starting in the side scene means that no tool was ever created, so the adapter has
        // nothing to pass its call to.
        using var game = new TwoSceneGame(startScene: TwoSceneGame.SideName);

        var result = game.RunAndSettle(TwoSceneGame.MarkerName + ":DebugToolAdapter.LoadScene0");

        Assert.True(result.Ok);
        Assert.True(game.Log.Contains(LogLevel.Error, "DebugTool is not available: no object named \"PermanentGO\" carries one"));
        Assert.Equal(TwoSceneGame.SideName, game.Session.SceneName);
    }

    [Fact]
    public void ASecondToolRemovesItsOwnObjectWithoutALogLine()
    {
        using var game = new TwoSceneGame();
        var first = DebugTool.Instance;

        // The newcomer gives way, not the tool already in place, and its whole object is gone
        // after the next step.
        var second = new SceneObject(DebugTool.ObjectName, game.Host.Scene).AddComponent<DebugTool>();
        game.Host.Step();

        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, DebugTool.Instance);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("caused by one singleton instance"));
    }

    [Fact]
    public void TheDisablerShowsAndHidesItsObjectsInListOrder()
    {
        using var game = new TwoSceneGame();
        // The buttons start hidden, so a search without inactive objects would miss them.
        var buttons = game.Host.Scene.FindObjectOfType<DebugToolAdapter>(includeInactive: true)!.SceneObject;
        Assert.False(buttons.ActiveSelf);

        Assert.True(game.Session.RunCommand(Disabler + ".EnableAllObjects").Ok);
        // ActiveInHierarchy also requires active parents, so this shows that the buttons really
        // appear and not just that their own flag is set.
        Assert.True(buttons.ActiveInHierarchy);
        Assert.True(game.Session.RunCommand(Disabler + ".DisableAllObjects").Ok);
        Assert.False(buttons.ActiveSelf);
    }

    [Fact]
    public void TheDevelopersManagerIsFoundAndASecondOneRemovesItselfWithoutALogLine()
    {
        using var game = new TwoSceneGame();
        var first = DevsManager.Instance;
        Assert.NotNull(first);

        // The duplicate carries a different object name, so it is recognised by its component and
        // not by the name.
        var second = new SceneObject("Second DevsManager", game.Host.Scene).AddComponent<DevsManager>();
        game.Host.Step();

        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, DevsManager.Instance);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("caused by one singleton instance"));
    }
}
