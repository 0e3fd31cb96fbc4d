using System.Globalization;
using BenchmarkDotNet.Attributes;
using SkyCrowd.Game;

namespace SkyCrowd.Bench;

/// <summary>The money label's formatter against the plain two-decimal number format, for a small, a large and a huge sum.</summary>
[MemoryDiagnoser]
public class FormatBenchmarks
{
    [Params(512.25, 1234567d, 1e33)]
    public double Money { get; set; }

    [Benchmark(Baseline = true)]
    public string PlainN2() => Money.ToString("N2", CultureInfo.InvariantCulture);

    [Benchmark]
    public string? FormatK() => Utility.FormatK(Money);
}
