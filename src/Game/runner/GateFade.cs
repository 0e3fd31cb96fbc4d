using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Fades a gate with its distance from the main camera, so the gates far down the track read as faint frames behind the
/// next pair rather than stacking into one wall of colour: full strength within <see cref="near"/>, faint beyond
/// <see cref="far"/>.
/// </summary>
public class GateFade : Script
{
    public MeshRenderer? panel;
    public TextMesh? label;
    public float near = 60f;
    public float far = 160f;

    /// <summary>How much of the panel's and label's own opacity shows at the far end.</summary>
    public float farShare = 0.25f;

    [NonSerialized] private Material? _material;
    [NonSerialized] private Color _panelColour;
    [NonSerialized] private Color _labelColour;
    [NonSerialized] private Color _outlineColour;
    [NonSerialized] private float _shown = -1f;

    protected override void Start()
    {
        _material = panel?.Material;
        if (_material != null) _panelColour = _material.Color;
        if (label != null)
        {
            _labelColour = label.Color;
            _outlineColour = label.OutlineColor;
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var distance = System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position);
        var t = Mathf.Clamp01((distance - near) / (far - near));
        var share = 1f - (1f - farShare) * t;
        if (MathF.Abs(share - _shown) < 0.01f) return;
        _shown = share;
        if (_material != null) _material.Color = WithAlpha(_panelColour, share);
        if (label != null)
        {
            label.Color = WithAlpha(_labelColour, share);
            label.OutlineColor = WithAlpha(_outlineColour, share);
        }
    }

    private static Color WithAlpha(Color colour, float share) => new(colour.r, colour.g, colour.b, colour.a * share);
}
