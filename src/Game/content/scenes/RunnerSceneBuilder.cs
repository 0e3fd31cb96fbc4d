using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Scene 0, the crowd runner: the game scene of <see cref="GameScene"/>, and beside it the developers' tools: the
/// persistent debug tool on "PermanentGO", the developers' manager, and the switch that shows the scene buttons.
/// </summary>
public sealed class RunnerSceneBuilder
{
    public const int BuildIndex = 0;
    public const string Name = "Runner";

    /// <summary>Runs on each build after the designers' values are set and before anything wakes.</summary>
    public Action<GameScene>? Configure { get; init; }

    /// <summary>The folder of level files; the game's own when null.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>The runner scene built last; it is gone once another scene is loaded.</summary>
    public GameScene? Current { get; private set; }

    public Action Build(GameHost host)
    {
        var scene = GameScene.Create(host, Configure, LevelsFolder);
        DeveloperTools(host, scene);
        LevelTools(host, scene);
        Current = scene;
        return scene.Wake;
    }

    private static void DeveloperTools(GameHost host, GameScene scene)
    {
        var root = new SceneObject("Developer", host.Scene);
        SceneObject.CreateChild(DebugTool.ObjectName, root.Transform).AddComponent<DebugTool>();
        SceneObject.CreateChild(nameof(DevsManager), root.Transform).AddComponent<DevsManager>();
        var disabler = SceneObject.CreateChild(nameof(DebugDisabler), root.Transform).AddComponent<DebugDisabler>();
        if (scene.UIManager.Transform.Find(MainCanvasBuilder.DevButtonsName) is { } buttons) disabler.m_activePlayModeGOList.Add(buttons.SceneObject);
    }

    /// <summary>The designers' reloader, which rebuilds the levels from the folder they were read from.</summary>
    private void LevelTools(GameHost host, GameScene scene)
    {
        var reloader = new SceneObject(nameof(LevelReloader), host.Scene).AddComponent<LevelReloader>();
        reloader.levelsFolder = LevelsFolder ?? LevelFileLoader.DefaultFolder;
        reloader.builder = new LevelTemplateBuilder(host.Graphics, scene.Templates);
    }
}
