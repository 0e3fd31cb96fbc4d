namespace SkyCrowd.Desktop.Tests;

/// <summary>Tests that run a game host inside the test process: the engine's current host is one per process, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessHosts
{
    public const string Name = "In-process game hosts";
}
