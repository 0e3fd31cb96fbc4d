namespace SkyCrowd.Game;

/// <summary>A level file that cannot be used: which field is at fault and why.</summary>
public sealed class LevelFileError : Exception
{
    public LevelFileError(string field, string problem) : base(field + ": " + problem)
    {
        Field = field;
        Problem = problem;
    }

    /// <summary>The path of the offending field, like "gates[1].left.amount"; empty for the file as a whole.</summary>
    public string Field { get; }

    public string Problem { get; }
}
