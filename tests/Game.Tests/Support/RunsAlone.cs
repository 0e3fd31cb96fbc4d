namespace SkyCrowd.Game.Tests;

/// <summary>
/// In-process tests that read the whole process (its memory) or race a real clock (a web request against its timeout):
/// they run after every other collection, with no isolated game playing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
