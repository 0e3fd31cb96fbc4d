using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Turns the sky at a steady speed in degrees a second.</summary>
public class SkyboxRotation : Script
{
    private float _speed;

    /// <summary>Degrees a second.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    protected override void Update() => RenderSettings.Skybox?.SetFloat("_Rotation", _speed * Time.Now);
}
