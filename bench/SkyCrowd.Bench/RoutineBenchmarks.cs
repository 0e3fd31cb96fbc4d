using System.Collections;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// One frame with 10,000 live frame routines (goal: under 1 ms) against the same frame without routines: routines that wait
/// one frame on a plain host, and the game's own per-frame repeats through <see cref="CoroutineActions"/>, which wait for the
/// end of the frame. The allocated-bytes column should read 0: a live routine steps without allocating.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Routines = 10_000;
    private GameHost? _host;
    private int _actions;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _host = new GameHost(new FixedClock());

    [GlobalSetup(Target = nameof(NextFrameRoutines))]
    public void SetupNextFrame()
    {
        _host = new GameHost(new FixedClock());
        var script = new SceneObject("Routines").AddComponent<RoutineHost>();
        for (var i = 0; i < Routines; i++) script.StartRoutine(EveryFrame());
        Warm();
    }

    [GlobalSetup(Target = nameof(RepeatedActions))]
    public void SetupRepeated()
    {
        _host = new GameHost(new FixedClock());
        new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();
        Func<bool> always = static () => true;
        Action count = () => _actions++;
        for (var i = 0; i < Routines; i++) CoroutineActions.DoActionUntilConditionIsTrue(always, count);
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host!.Step();

    [Benchmark]
    public void NextFrameRoutines() => _host!.Step();

    [Benchmark]
    public void RepeatedActions() => _host!.Step();

    private void Warm()
    {
        for (var i = 0; i < 64; i++) _host!.Step();
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private sealed class RoutineHost : Script
    {
    }
}
