using System.Text.Json;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Settings the game's executable hands the runtime at start.</summary>
public class RuntimeSettingsTests
{
    [Fact]
    public void TheGameCountsCallsTowardsOptimisedCodeFromTheFirstCall()
    {
        var file = Path.ChangeExtension(typeof(Program).Assembly.Location, ".runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(file));

        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.Equal(0, properties.GetProperty("System.Runtime.TieredCompilation.CallCountingDelayMs").GetInt32());
    }
}
