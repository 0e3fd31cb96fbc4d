/*
 * Reads the runtimeconfig.json beside the game's assembly and checks its tiered compilation
 * settings without starting the game.
 */
using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Settings the game's executable hands the runtime at start.</summary>
public class RuntimeSettingsTests
{
    [Fact]
    public void TheGameCountsCallsTowardsOptimisedCodeFromTheFirstCall()
    {
        Assert.Equal(0, Setting("System.Runtime.TieredCompilation.CallCountingDelayMs"));
    }

    [Fact]
    public void TheGameOptimisesAMethodAfterAHundredCallsSoTheLoadLeavesTheBackgroundCompilerFreeForPlay()
    {
        Assert.Equal(100, Setting("System.Runtime.TieredCompilation.CallCountThreshold"));
    }

    private static int Setting(string name)
    {
        // Swaps the assembly's extension, so the file read is the game's and not the test host's.
        // A missing setting makes GetProperty throw, which fails the test too.
        var file = Path.ChangeExtension(typeof(Program).Assembly.Location, ".runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(file));
        return config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").GetProperty(name).GetInt32();
    }
}
