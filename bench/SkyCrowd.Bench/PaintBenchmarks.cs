using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of the painting board without a window: idle (the paint and mask cameras composite on the CPU, the mask is
/// made from the painting), and painting (a stamp and a bake each frame as well), with the pointer circling on the board.
/// </summary>
[MemoryDiagnoser]
public class PaintBenchmarks
{
    private GameSession? _session;
    private Transform _board = null!;
    private Camera _camera = null!;
    private int _frame;

    [Params(false, true)]
    public bool Painting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSession.Start(new GameHost(new FixedClock(), seed: 1), new GameSessionOptions { StartScene = PaintSceneBuilder.Name });
        var host = _session.Host;
        host.MakeCurrent();
        _board = host.Scene.FindObject("Board")!.Transform;
        _camera = host.Graphics.MainCamera!;
        for (var i = 0; i < 64; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    [Benchmark]
    public void Frame()
    {
        var angle = _frame++ * 0.05f;
        var world = _board.TransformPoint(new Vector3(0.3f * MathF.Cos(angle), 0.3f * MathF.Sin(angle), 0f));
        var screen = _camera.WorldToScreenPoint(world);
        _session!.Host.Input.FeedPointer(new Vector2(screen.X, screen.Y), Painting);
        _session.Host.Step();
    }
}
