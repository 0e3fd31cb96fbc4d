using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// Level creation on the game scene: reading and checking a level file, building its template, and creating the level
/// in play (copy of the template, the previous level destroyed, the start crowd built, one frame), for the first and the
/// last shipped level.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private GameHost? _host;
    private GameScene? _scene;
    private string _json = "";
    private LevelFile? _file;
    private LevelTemplateBuilder? _builder;

    [Params(0, 9)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore()));
        _scene = GameScene.Build(_host);
        _host.RunFrames(4);
        var path = Path.Combine(LevelFileLoader.DefaultFolder, "level" + (Level + 1).ToString("00") + ".json");
        _json = File.ReadAllText(path);
        _file = LevelFileLoader.Parse(_json);
        _builder = new LevelTemplateBuilder(_host.Graphics, _scene.Templates);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public LevelFile ParseAndCheck() => LevelFileLoader.Parse(_json);

    [Benchmark]
    public SceneObject BuildTemplate() => _builder!.Build("bench", _file!);

    [Benchmark]
    public void CreateLevel()
    {
        _scene!.LevelManager.CreateLevel(Level, false);
        _host!.Step();
    }
}
