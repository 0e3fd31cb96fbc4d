using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// The colours of the gradient sky in each direction: bottom colour straight down, top colour straight up. A sky with
/// corner colours also changes around the horizon, from its left colours (west) to its right colours (east), and its
/// "_Rotation" (degrees about the up axis) turns that pattern, so a turning sky shows in the window.
/// </summary>
internal readonly struct SkyGradient
{
    private readonly Color _topLeft, _topRight, _bottomLeft, _bottomRight, _scale;
    private readonly float _rotation;

    private SkyGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight, Color scale, float rotation)
    {
        _topLeft = topLeft;
        _topRight = topRight;
        _bottomLeft = bottomLeft;
        _bottomRight = bottomRight;
        _scale = scale;
        _rotation = rotation;
    }

    public static SkyGradient From(Material sky)
    {
        var top = sky.GetColor("_TopColor");
        var bottom = sky.GetColor("_BottomColor");
        var tint = sky.Vectors.ContainsKey("_Tint") ? sky.GetColor("_Tint") : Color.White;
        var exposure = sky.Numbers.ContainsKey("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
        return new SkyGradient(Corner(sky, "_TopLeftColor", top), Corner(sky, "_TopRightColor", top), Corner(sky, "_BottomLeftColor", bottom),
            Corner(sky, "_BottomRightColor", bottom), tint * exposure, sky.GetFloat("_Rotation"));
    }

    private static Color Corner(Material sky, string name, Color otherwise) => sky.Vectors.ContainsKey(name) ? sky.GetColor(name) : otherwise;

    /// <summary>The sky's colour seen along <paramref name="direction"/> (world space).</summary>
    public Color At(Vector3 direction)
    {
        var length = direction.Length();
        if (length < 1e-6f) return Color.Lerp(_bottomLeft, _topLeft, 0.5f) * _scale;
        var d = direction / length;
        var east = 0.5f;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat > 1e-5f)
        {
            var heading = MathF.Atan2(d.X, d.Z) - _rotation * Mathf.Deg2Rad;
            east = 0.5f + 0.5f * MathF.Sin(heading);
        }
        var top = Color.Lerp(_topLeft, _topRight, east);
        var bottom = Color.Lerp(_bottomLeft, _bottomRight, east);
        return Color.Lerp(bottom, top, Math.Clamp(d.Y * 0.5f + 0.5f, 0f, 1f)) * _scale;
    }
}
