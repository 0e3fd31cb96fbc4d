namespace SkyCrowd.Platform;

/// <summary>
/// Names how the window draws a material. The window has its own few programs and picks one by name; the shader
/// also lists the properties it declares, so <see cref="Material.HasProperty"/> answers for them before they are set.
/// </summary>
public sealed record Shader
{
    private static readonly Dictionary<string, string[]> BuiltIn = new()
    {
        ["Standard"] = ["_Color", "_MainTex", "_Glossiness", "_Metallic", "_EmissionColor"],
        ["Unlit/Color"] = ["_Color"],
        ["Unlit/Texture"] = ["_MainTex"],
        ["Sprites/Default"] = ["_Color", "_MainTex"],
        ["UI/Default"] = ["_Color", "_MainTex", "_StencilComp", "_Stencil", "_StencilOp", "_StencilWriteMask", "_StencilReadMask", "_ColorMask"],
        ["Particles/Unlit"] = ["_Color", "_MainTex"],
        ["Skybox/Gradient"] = ["_TopColor", "_BottomColor", "_Tint", "_Exposure", "_Rotation"],
    };

    private readonly string[] _properties;

    private Shader(string name, string[] properties)
    {
        Name = name;
        _properties = properties;
    }

    public string Name { get; }

    /// <summary>The shader of that name, or null for an empty name. Names outside the built-in list declare no properties.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return new Shader(name, BuiltIn.TryGetValue(name, out var props) ? props : []);
    }

    public bool Declares(string property) => Array.IndexOf(_properties, property) >= 0;

    public IReadOnlyList<string> Properties => _properties;

    public bool Equals(Shader? other) => other is not null && other.Name == Name;
    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => $"Shader \"{Name}\"";
}
