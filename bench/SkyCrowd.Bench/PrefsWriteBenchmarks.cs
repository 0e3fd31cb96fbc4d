/*
 * Times overwriting one key in a SQLite store on disk against a memory store, the baseline. Both
 * get the same run of values; the SQLite store is disposed before its temporary folder is deleted,
 * since the folder holds its data.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// Cost of one committed stored-settings write (the game writes money through at every change) against the
/// in-memory store.
/// </summary>
[MemoryDiagnoser]
public class PrefsWriteBenchmarks
{
    /// <summary>
    /// Formatted ahead so the timing leaves that out; neighbouring values differ (0, 7919, 15838).
    /// </summary>
    private readonly string[] _values = Enumerable.Range(0, 1024).Select(i => (i * 7919L).ToString(CultureInfo.InvariantCulture)).ToArray();
    private string _folder = "";
    private SqlitePrefsStore? _sqlite;
    private MemoryPrefsStore? _memory;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skycrowd-bench-").FullName;
        _sqlite = SqlitePrefsStore.InFolder(_folder, new Logger(new ConsoleLogSink()));
        _memory = new MemoryPrefsStore();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sqlite?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The mask keeps the index within the 1024 values, even after the counter overflows to
    /// negative.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void MemorySetString() => _memory!.SetString("money", _values[_next++ & 1023]);

    [Benchmark]
    public void SqliteSetString() => _sqlite!.SetString("money", _values[_next++ & 1023]);
}
