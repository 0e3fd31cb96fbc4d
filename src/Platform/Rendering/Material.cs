using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// How a surface is drawn: a shader and named properties. Numbers (float and int share one slot, as shaders see
/// them), colours and vectors (one slot too), and textures. Shared by reference between renderers and copies of objects.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _numbers;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Texture?> _textures;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        _numbers = new Dictionary<string, float>();
        _vectors = new Dictionary<string, Vector4>();
        _textures = new Dictionary<string, Texture?>();
    }

    /// <summary>A copy with the same shader and properties; later changes to either do not reach the other.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        _numbers = new Dictionary<string, float>(source._numbers);
        _vectors = new Dictionary<string, Vector4>(source._vectors);
        _textures = new Dictionary<string, Texture?>(source._textures);
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }

    /// <summary>Draw order: lower first. 2000 opaque geometry, 3000 transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Grows with every change, so the window can refresh what it derived from the material.</summary>
    public int Version { get; private set; }

    /// <summary>The "_Color" property; white while unset.</summary>
    public Color Color
    {
        get => _vectors.TryGetValue(ColorProperty, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Whether the property is set on this material or declared by its shader.</summary>
    public bool HasProperty(string name) =>
        _numbers.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name) || Shader.Declares(name);

    public void SetFloat(string name, float value)
    {
        _numbers[name] = value;
        Version++;
    }

    /// <summary>The number under <paramref name="name"/>, 0 when unset.</summary>
    public float GetFloat(string name) => _numbers.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    /// <summary>The colour under <paramref name="name"/>, transparent black when unset.</summary>
    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Takes over every property of <paramref name="source"/>, keeping the shader.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        foreach (var (k, v) in source._numbers) _numbers[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        Version++;
    }

    /// <summary>Every number property, for the window.</summary>
    public IReadOnlyDictionary<string, float> Numbers => _numbers;

    /// <summary>Every colour and vector property, for the window.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>Every texture property, for the window.</summary>
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public override string ToString() => $"Material \"{Name}\" ({Shader.Name})";
}
