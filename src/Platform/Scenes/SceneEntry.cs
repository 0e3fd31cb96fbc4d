namespace SkyCrowd.Platform;

/// <summary>One scene of the catalogue: its build index, its name and the builder that makes it.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, SceneBuilder Build);
