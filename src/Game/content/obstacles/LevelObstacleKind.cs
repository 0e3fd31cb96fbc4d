using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>An obstacle kind whose items the level file holds as <typeparamref name="TData"/> records.</summary>
public abstract class LevelObstacleKind<TData> : ILevelObstacleKind where TData : class
{
    public abstract string Field { get; }

    public abstract int MaxItems { get; }

    /// <summary>The kind's list in the level file, null when the file leaves it out.</summary>
    protected abstract List<TData>? Items(LevelFile level);

    protected abstract void SetItems(LevelFile level, List<TData> items);

    /// <summary>Checks one item found at <paramref name="at"/> (like "walls[2]") and fills in its defaults.</summary>
    protected abstract void Check(TData item, string at, LevelFile level);

    /// <summary>Builds one checked item under <see cref="LevelBuild.Root"/>; later kinds refer to the object it returns.</summary>
    protected abstract SceneObject Build(TData item, LevelBuild build);

    public void Check(LevelFile level)
    {
        var items = Items(level) ?? new List<TData>();
        SetItems(level, items);
        LevelCheck.Entries(items, Field, MaxItems);
        for (var i = 0; i < items.Count; i++)
        {
            var at = Field + "[" + i + "]";
            Check(LevelCheck.Item(items[i], at), at, level);
        }
    }

    public void Build(LevelFile level, LevelBuild build)
    {
        var items = Items(level)!;
        var built = build.Begin(this, items.Count);
        foreach (var item in items) built.Add(Build(item, build));
    }
}
