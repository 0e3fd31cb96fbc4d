namespace SkyCrowd.Platform;

/// <summary>Loads scenes of the current host's catalogue; what game code calls from buttons and commands.</summary>
public static class SceneManager
{
    /// <summary>The scene of the current host.</summary>
    public static Scene? ActiveScene => GameHost.Current?.Scene;

    /// <inheritdoc cref="GameHost.LoadScene(int)"/>
    public static bool LoadScene(int buildIndex) => Host().LoadScene(buildIndex);

    /// <inheritdoc cref="GameHost.LoadScene(string)"/>
    public static bool LoadScene(string name) => Host().LoadScene(name);

    private static GameHost Host() => GameHost.Current ?? throw new InvalidOperationException("No game host is running.");
}
