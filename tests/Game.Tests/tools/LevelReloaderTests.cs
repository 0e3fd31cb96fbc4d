/*
 * Edits a level file on disk while a game built from its folder is running, and checks when
 * LevelReloader takes the edit over. The constructor writes the file, builds the scene, attaches
 * the reloader and runs a few frames, so each test begins at the start screen with a crowd of 3. A
 * test then rewrites or deletes the file, asks for a reload, runs frames and reads the crowd count
 * and the error text.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class LevelReloaderTests : IDisposable
{
    private const string Level = """
        {
          "track": {"length": 110, "width": 20},
          "start": {"depth": 10, "width": 10, "count": 3},
          "hero": {"speedRun": 8, "speedFly": 12},
          "gates": [{"z": 30, "x": -3, "left": {"operation": "plus", "amount": 8}, "right": {"operation": "minus", "amount": 1}}],
          "landing": {"depth": 15},
          "finish": {"depth": 30}
        }
        """;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("levels");
    private readonly GameHost _host = new(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
    private readonly GameScene _scene;
    private readonly LevelReloader _reloader;

    public LevelReloaderTests()
    {
        // The file has to exist before GameScene.Build, which is given the folder to take its
        // levels from.
        Write(Level);
        _scene = GameScene.Build(_host, levelsFolder: _folder.FullName);
        _reloader = new SceneObject("LevelReloader", _host.Scene).AddComponent<LevelReloader>();
        _reloader.levelsFolder = _folder.FullName;
        // The builder shares the graphics and templates of the running scene, so rebuilt levels
        // are made from the same parts as the first one.
        _reloader.builder = new LevelTemplateBuilder(_host.Graphics, _scene.Templates);
        _host.RunFrames(3);
    }

    public void Dispose()
    {
        // The game goes first, so the folder is deleted only once the host that was using it has
        // been disposed.
        _host.Dispose();
        _folder.Delete(true);
    }

    private void Write(string json) => File.WriteAllText(Path.Combine(_folder.FullName, "a.json"), json);

    private int StartCrowd => PositionSpaceSystem.Instance!.countFollowers;

    private SceneObject? ErrorLabel => _host.Scene.FindObject("LevelReloadErrorText");

    /// <summary>
    /// RequestReload is followed by two frames because the reload happens while the game runs;
    /// results are read only afterwards.
    /// </summary>
    private void ReloadAtNextFrame()
    {
        _reloader.RequestReload();
        _host.RunFrames(2);
    }

    [Fact]
    public void AnEditedLevelIsRebuiltAtTheStartScreenAndABadEditKeepsTheOldOneWithItsErrorShown()
    {
        Assert.Equal(3, StartCrowd);

        Write(Level.Replace("\"count\": 3", "\"count\": 6"));
        ReloadAtNextFrame();
        Assert.Equal(6, StartCrowd);
        Assert.Null(_reloader.errorText);

        // The JSON stays well formed and only the gate operation becomes an unknown word, so the
        // error must come from reading the level and name both the file and the word. The crowd
        // stays at 6, from the last good edit, not at the 3 of the first.
        Write(Level.Replace("\"plus\"", "\"times\""));
        ReloadAtNextFrame();
        Assert.Equal(6, StartCrowd);
        Assert.Contains("a.json", _reloader.errorText);
        Assert.Contains("times", _reloader.errorText);
        var panel = ErrorLabel!;
        Assert.True(panel.ActiveSelf);
        Assert.Contains("a.json", panel.GetComponentInChildren<Text>()!.Content);
        // Half a minute of patience is not needed, but thirty more frames show that a failed
        // reload leaves the game waiting at the start screen.
        _host.RunFrames(30);
        Assert.Equal(MainData.GameState.TapToStartWindow, _scene.MainData.gameState);

        // The text is made from the constant and not from the file, so the bad operation is gone
        // as well. A good reload must clear the error text and hide the panel that was found
        // earlier.
        Write(Level.Replace("\"count\": 3", "\"count\": 4"));
        ReloadAtNextFrame();
        Assert.Equal(4, StartCrowd);
        Assert.Null(_reloader.errorText);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void AReloadAskedForDuringARunWaitsForTheStartScreen()
    {
        // The tap takes the game out of TapToStartWindow, the state in which a reload may happen;
        // the request must then leave the Reloads counter at 0.
        _scene.GameManager.OnClick_TapToStart();
        _host.RunFrames(2);
        Write(Level.Replace("\"count\": 3", "\"count\": 5"));
        ReloadAtNextFrame();
        Assert.Equal(0, _reloader.Reloads);
        Assert.NotEqual(MainData.GameState.TapToStartWindow, _scene.MainData.gameState);
    }

    [Fact]
    public void AnEmptiedFolderKeepsTheLevelsThatWere()
    {
        // This is the only level in the folder. The reload must report that and keep the old level
        // in the database rather than leave the game with none.
        File.Delete(Path.Combine(_folder.FullName, "a.json"));
        ReloadAtNextFrame();
        Assert.Contains("holds no level", _reloader.errorText);
        Assert.Equal(3, StartCrowd);
        Assert.Single(_scene.EditorDatabase.levelDatas);
    }
}
