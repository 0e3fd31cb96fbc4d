using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What the obstacle kinds of a level are built with: the device, the shared templates, materials made once per level
/// builder, the level's root, and the objects each kind has built so far (a switch drives rock falls and shooters by index).
/// </summary>
public sealed class LevelBuild
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<ILevelObstacleKind, List<SceneObject>> _built = new();

    public LevelBuild(GraphicsDevice graphics, SceneTemplates templates)
    {
        Graphics = graphics;
        Templates = templates;
    }

    public GraphicsDevice Graphics { get; }

    public SceneTemplates Templates { get; }

    /// <summary>The root of the level template being built.</summary>
    public Transform Root { get; private set; } = null!;

    /// <summary>Starts a new level under <paramref name="root"/>; nothing of the previous level is referred to any more.</summary>
    public void Start(Transform root)
    {
        Root = root;
        foreach (var list in _built.Values) list.Clear();
    }

    /// <summary>The objects built for <paramref name="kind"/> in this level, in the order of its list.</summary>
    public IReadOnlyList<SceneObject> Built(ILevelObstacleKind kind) => _built[kind];

    /// <summary>A lit material of one colour, shared by every level this builder makes.</summary>
    public Material Solid(string name, Color colour)
    {
        if (!_materials.TryGetValue(name, out var material))
        {
            material = ContentShapes.Solid(name, colour);
            _materials.Add(name, material);
        }
        return material;
    }

    internal List<SceneObject> Begin(ILevelObstacleKind kind, int count)
    {
        if (!_built.TryGetValue(kind, out var list))
        {
            list = new List<SceneObject>(count);
            _built.Add(kind, list);
        }
        list.Clear();
        return list;
    }
}
