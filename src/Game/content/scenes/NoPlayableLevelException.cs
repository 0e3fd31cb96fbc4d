namespace SkyCrowd.Game;

/// <summary>The runner has no level to play: every level file was skipped, or there were none. Each skipped file has logged its error.</summary>
public sealed class NoPlayableLevelException(string folder)
    : Exception("no playable level in " + folder + "; each level file skipped is named in an error line above")
{
    /// <summary>The folder the levels were looked for in.</summary>
    public string Folder { get; } = folder;
}
