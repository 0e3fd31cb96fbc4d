namespace SkyCrowd.Platform;

/// <summary>A light the window shades meshes with; a directional light shines along its transform's forward.</summary>
public sealed class Light : Component
{
    private LightType _type = LightType.Directional;
    private Color _color = Color.White;
    private float _intensity = 1f;
    private float _range = 10f;
    private float _spotAngle = 30f;

    public LightType Type { get => _type; set => _type = value; }
    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = value; }

    /// <summary>Reach in world units of point and spot lights.</summary>
    public float Range { get => _range; set => _range = value; }

    /// <summary>Full cone angle in degrees of a spot light.</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = value; }

    protected internal override void OnEnable() => SceneObject.Scene?.Host?.Graphics.AddLight(this);

    protected internal override void OnDisable() => SceneObject.Scene?.Host?.Graphics.RemoveLight(this);
}
