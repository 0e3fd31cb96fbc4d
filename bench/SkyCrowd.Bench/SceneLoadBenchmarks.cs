using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// Loading the runner scene again through the catalogue: the old scene torn down (hooks, routines, bodies, templates),
/// the new one built in edit mode at the end of the frame and woken on the next, up to its first level created.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private GameSession? _session;

    [GlobalSetup]
    public void Setup()
    {
        _session = GameSession.Start(new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore())));
        _session.Host.RunFrames(4);
    }

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    [Benchmark]
    public void ReloadRunner()
    {
        var host = _session!.Host;
        host.LoadScene(0);
        host.RunFrames(3);
    }
}
