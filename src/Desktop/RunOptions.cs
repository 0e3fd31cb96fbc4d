namespace SkyCrowd.Desktop;

/// <summary>What the command line asked for.</summary>
/// <param name="Headless">Run without a window.</param>
/// <param name="DataDir">The data folder; the default location when null.</param>
/// <param name="Seed">Seed of the game's random generator.</param>
/// <param name="Frames">Frames to run before the game quits.</param>
internal sealed record RunOptions(bool Headless, string? DataDir, int Seed, int Frames);
