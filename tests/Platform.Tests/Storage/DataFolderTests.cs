/*
 * Checks the order in which DataFolder.Resolve picks a folder: explicit path, own environment
 * variable, XDG_DATA_HOME, then HOME. Variables come from a dictionary through a lookup function,
 * so the real environment is neither read nor changed.
 */
namespace SkyCrowd.Platform.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly ScratchFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("explicit", "env", "xdg", "explicit")]
    [InlineData(null, "env", "xdg", "env")]
    [InlineData("", "env", "xdg", "env")]
    [InlineData(null, null, "xdg", "xdg/skycrowd")]
    [InlineData(null, "", "xdg", "xdg/skycrowd")]
    [InlineData(null, null, null, "home/.local/share/skycrowd")]
    [InlineData(null, null, "relative", "home/.local/share/skycrowd")]
    public void ResolvesInOrderOfPrecedenceAndCreatesTheFolder(string? explicitName, string? envName, string? xdgName, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Under(envName),
            ["XDG_DATA_HOME"] = xdgName == "relative" ? "relative/path" : Under(xdgName),
            ["HOME"] = Under("home"),
        };

        var folder = DataFolder.Resolve(Under(explicitName), name => variables.GetValueOrDefault(name));

        Assert.Equal(Path.Combine(_root.Path, expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>
    /// Null and empty names pass through unchanged; combining an empty name would give the root
    /// folder and hide the "set but empty" cases.
    /// </summary>
    private string? Under(string? name) => string.IsNullOrEmpty(name) ? name : Path.Combine(_root.Path, name);
}
