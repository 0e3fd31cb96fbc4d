namespace SkyCrowd.Platform;

/// <summary>The scenes a game can load, known by build index and by name.</summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneEntry> _entries = new();

    /// <summary>The registered scenes in build-index order.</summary>
    public IReadOnlyList<SceneEntry> Entries => _entries;

    /// <summary>Registers a scene; an index or a name taken twice is a mistake of the catalogue and throws.</summary>
    public SceneCatalogue Register(int buildIndex, string name, SceneBuilder build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (Find(buildIndex) != null) throw new ArgumentException($"Build index {buildIndex} is registered twice.", nameof(buildIndex));
        if (FindIgnoringCase(name) != null) throw new ArgumentException($"Scene name '{name}' is registered twice.", nameof(name));
        var at = 0;
        while (at < _entries.Count && _entries[at].BuildIndex < buildIndex) at++;
        _entries.Insert(at, new SceneEntry(buildIndex, name, build));
        return this;
    }

    public SceneEntry? Find(int buildIndex)
    {
        foreach (var entry in _entries)
            if (entry.BuildIndex == buildIndex) return entry;
        return null;
    }

    /// <summary>The scene of this exact name.</summary>
    public SceneEntry? Find(string name)
    {
        foreach (var entry in _entries)
            if (entry.Name == name) return entry;
        return null;
    }

    /// <summary>
    /// A scene by its index when <paramref name="text"/> is a whole number, else by its name in any case, as people type
    /// it ("market" for "Market"); names that differ only in case are never registered, so this is never ambiguous.
    /// </summary>
    public SceneEntry? Resolve(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? Find(index)
            : Find(text) ?? FindIgnoringCase(text);

    private SceneEntry? FindIgnoringCase(string name)
    {
        foreach (var entry in _entries)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase)) return entry;
        return null;
    }

    /// <summary>"0 Runner, 1 Market", for messages that list what can be loaded.</summary>
    public string Describe() => string.Join(", ", _entries.Select(static e => $"{e.BuildIndex} {e.Name}"));
}
