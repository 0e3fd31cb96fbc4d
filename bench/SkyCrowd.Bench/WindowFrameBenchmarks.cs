using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Camera = SkyCrowd.Platform.Camera;
using Color = SkyCrowd.Platform.Color;
using Transform = SkyCrowd.Platform.Transform;
using SkyCrowd.Desktop;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of flight drawn in a real window: the game's step and its drawing through raylib, with a camera behind and
/// above the crowd pulled back by the game's own distance per follower, as the flight view is. Run it under a display; under Xvfb the
/// picture comes from Mesa's software renderer, which is what the goals are set on:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/SkyCrowd.Bench -- --filter '*WindowFrame*' --job short</c>.
/// The draw calls, instances and triangles of the last frame are printed at the end of each crowd size.
/// </summary>
public class WindowFrameBenchmarks
{
    private const float FlySpeed = 20f;
    private readonly FrameStats _stats = new();
    private CrowdBenchScene? _scene;
    private GpuResources? _resources;
    private UiFont? _font;

    [Params(10, 100, 1_000, 10_000)]
    public int Followers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window benchmark needs a display: run it under xvfb-run.");
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(RunOptions.DefaultWidth, RunOptions.DefaultHeight, "SkyCrowd bench");
        _scene = new CrowdBenchScene(Followers);
        var host = _scene.Host;
        host.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _font = UiFont.Load();
        _resources = new GpuResources();
        host.Graphics.Backend = new RaylibRenderBackend(_resources, _stats, _font);
        AddView(host, _scene.Formation.Transform, Followers);
        foreach (var follower in _scene.Formation.followersList) follower.state = IStates.State.Jump;
        for (var i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Window frame with {Followers} followers: {_stats.DrawCalls} draw calls, {_stats.Instances} instances, {_stats.Triangles} triangles");
        _scene?.Dispose();
        _resources?.Dispose();
        _font?.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        var scene = _scene!;
        scene.Formation.Transform.Position += new Vector3(0f, 0f, FlySpeed * CrowdBenchScene.Step);
        Raylib.BeginDrawing();
        _stats.Begin();
        _resources!.Frame++;
        scene.Host.Step();
        _resources.Sweep();
        Raylib.EndDrawing();
    }

    /// <summary>A camera and a sun on the hero: back and up by the game's distance per follower, looking down the wedge.</summary>
    private static void AddView(GameHost host, Transform hero, int followers)
    {
        var lens = new SceneObject("Lens", host.Scene) { Tag = Camera.MainCameraTag };
        lens.Transform.SetParent(hero, false);
        lens.Transform.LocalPosition = new Vector3(0f, 6f, -10f) + LevelTemplateBuilder.DistanceForOneFollower * followers;
        lens.Transform.LookAt(hero.TransformPoint(new Vector3(0f, 0f, -MathF.Sqrt(followers) * 0.5f)));
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
        var sun = new SceneObject("Sun", host.Scene);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
    }
}
