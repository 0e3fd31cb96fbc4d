/*
 * Times one host frame under different loads on the movement manager. Each benchmark has its own
 * global setup, which must run first because it creates the host that the benchmark steps. The
 * three loaded setups go through Start, which builds the host, the manager and the target
 * transforms, then Warm, which runs 64 frames before timing. Moves and EveryKind queue their
 * requests during setup and only step the host when timed, while RetargetedMoves also issues its
 * requests inside the timed frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame of the movement manager with 10,000 live requests (goal: under 2 ms, and 0 in the allocated-bytes column):
/// all of them world moves; spread evenly over the six kinds; and world moves retargeted every frame, which reuse their
/// records. The empty frame is the host's own cost.
/// </summary>
[MemoryDiagnoser]
public class MoveSystemBenchmarks
{
    private const int Requests = 10_000;
    private GameHost? _host;
    private IndependedMoveSystem? _moves;
    private Transform[] _targets = Array.Empty<Transform>();
    private int _frame;

    /// <summary>
    /// Leaves _moves null, so the baseline frame runs without a movement manager, and Warm, which
    /// reads _moves, can't be used here.
    /// </summary>
    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _host = new GameHost(new FixedClock());

    [GlobalSetup(Target = nameof(Moves))]
    public void SetupMoves()
    {
        Start(Requests);
        foreach (var t in _targets) _moves!.Move(t, t.Position + new Vector3(0f, 0f, 1000f), 1e6f, true);
        Warm();
    }

    [GlobalSetup(Target = nameof(EveryKind))]
    public void SetupEveryKind()
    {
        // Rounds up to 1,667 objects with six requests each, 10,002 in all; the count checks below
        // stop at 10,000, so the last object gets only the first four kinds.
        Start(Requests / 6 + 1);
        var far = new SceneObject("Far").Transform;
        far.Position = new Vector3(0f, 0f, 1e6f);
        var path = new[] { far };
        var loop = new List<Vector3> { Vector3.Zero, new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f) };
        var count = 0;
        foreach (var t in _targets)
        {
            if (count++ < Requests) _moves!.Move(t, new Vector3(0f, 0f, 1000f), 1e6f, false);
            if (count++ < Requests) _moves!.Rotate(t, Quat.Euler(0f, 180f, 0f), 1e6f, true);
            if (count++ < Requests) _moves!.GoPath(t, path, 0.01f, 5f, false, true);
            if (count++ < Requests) _moves!.DoRepeativeMove(t, loop, 1e6f, new Vector2(1e7f, 1e7f), true, true, 5f);
            if (count++ < Requests) _moves!.MoveLocal(t, new Vector3(5f, 0f, 0f), 1e6f, false);
            if (count++ < Requests) _moves!.LocalRotate(t, Quat.Euler(0f, 90f, 0f), 1e6f, false);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(RetargetedMoves))]
    public void SetupRetargeted()
    {
        Start(Requests);
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host!.Step();

    [Benchmark]
    public void Moves() => _host!.Step();

    [Benchmark]
    public void EveryKind() => _host!.Step();

    [Benchmark]
    public void RetargetedMoves()
    {
        // Cycles z through 1 to 63 and then 0, so consecutive frames never ask for the same
        // target.
        var z = ++_frame & 63;
        foreach (var t in _targets) _moves!.Move(t, new Vector3(0f, 0f, z), 1f, false);
        _host!.Step();
    }

    private void Start(int objects)
    {
        _host = new GameHost(new FixedClock());
        _host.MakeCurrent();
        _moves = new SceneObject("IndependedMoveSystem").AddComponent<IndependedMoveSystem>();
        _targets = new Transform[objects];
        for (var i = 0; i < objects; i++)
        {
            _targets[i] = new SceneObject("Mover").Transform;
            // Lays the movers out in rows of 100: number 250 stands at x 50, z 2.
            _targets[i].Position = new Vector3(i % 100, 0f, i / 100);
        }
    }

    private void Warm()
    {
        for (var i = 0; i < 64; i++) RetargetOrStep();
    }

    private void RetargetOrStep()
    {
        // Issues requests only when setup left none, so the loads of Moves and EveryKind aren't
        // mixed with retargeted moves.
        if (_moves!.moveRequests.Count == 0 && _moves.repeativeMoveData.Count == 0) RetargetedMoves();
        else _host!.Step();
    }
}
