using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// A headless scene with the level loader, the database holding level templates "Level 0".."Level n-1" (each with a camera
/// anchor), the game data, the camera rig and a background, on a fixed clock and seed.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const int Seed = 7;

    public readonly GameHost Host;
    public readonly LevelManager Levels;
    public readonly EditorDatabase Database;
    public readonly MainData Data;
    public readonly CameraMover Camera;
    public readonly BackgroundScript Background;
    public readonly MeshRenderer BackgroundImage;
    public readonly Material StartMaterial = new(Shader.Find("Unlit/Color")!) { Name = "start" };

    public LevelFixture(int templates = 10, int backgrounds = 10)
    {
        Host = new GameHost(new FixedClock(), Seed) { RethrowScriptErrors = true };
        Database = new SceneObject("EditorDatabase").AddComponent<EditorDatabase>();
        for (var i = 0; i < templates; i++) Database.levelDatas.Add(Template(i));
        for (var i = 0; i < backgrounds; i++) Database.backgroundColors.Add(new Material(Shader.Find("Unlit/Color")!) { Name = "bg " + i });

        Data = new SceneObject("MainData").AddComponent<MainData>();
        Camera = new SceneObject("Main Camera").AddComponent<CameraMover>();

        var background = new SceneObject("Background");
        BackgroundImage = background.AddComponent<MeshRenderer>();
        BackgroundImage.SharedMaterial = StartMaterial;
        Background = background.AddComponent<BackgroundScript>();

        Levels = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Host.Step();
    }

    public MemoryLogSink Log => Host.LogCapture;

    /// <summary>The list index of the template the loaded level was copied from, or -1.</summary>
    public int Loaded => Levels.GetLevelIdInList();

    public int StoredCounter => Host.Prefs.GetInt("currentLevel", -1);

    public int LevelsInScene => SceneObject.FindObjectsOfType<Level>().Length;

    /// <summary>Creates the level for a counter and runs the frame out, so the previous level is gone.</summary>
    public void Create(int counter, bool rewrite = true)
    {
        Levels.CreateLevel(counter, rewrite);
        Host.Step();
    }

    private static SceneObject Template(int i)
    {
        var root = SceneObject.CreateTemplate("Level " + i);
        var level = root.AddComponent<Level>();
        var anchor = SceneObject.CreateChild("CameraPos", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(i, 10f, -12f);
        anchor.Transform.LocalRotation = Quat.Euler(25f, 0f, 0f);
        level.cameraPos = anchor.Transform;
        return root;
    }

    public void Dispose() => Host.Dispose();
}
