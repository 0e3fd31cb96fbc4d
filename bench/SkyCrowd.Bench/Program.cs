using System.Globalization;
using BenchmarkDotNet.Running;
using SkyCrowd.Bench;

// Run all: dotnet run -c Release --project bench/SkyCrowd.Bench -- --filter '*'
// The slow steps of a whole level and their causes: dotnet run -c Release --project bench/SkyCrowd.Bench -- --steps [ms] [runs] [levels folder]
// What the runtime compiles when in a whole level: dotnet run -c Release --project bench/SkyCrowd.Bench -- --tiers [runs] [frames a row] [levels folder]
if (args.Length > 0 && args[0] == "--steps")
{
    var threshold = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 16.0;
    var runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
    SlowStepProbe.Run(threshold, runs, args.Length > 3 ? args[3] : null);
    return;
}
if (args.Length > 0 && args[0] == "--tiers")
{
    var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
    var rowFrames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
    TierTimeline.Run(runs, rowFrames, args.Length > 3 ? args[3] : null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
