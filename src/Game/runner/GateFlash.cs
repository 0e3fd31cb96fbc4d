using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A passed gate's flash: a bright copy of its panel that swells a little and fades out, then removes itself.</summary>
public class GateFlash : Script
{
    public const float Seconds = 0.4f;
    public static readonly Color GainColor = new(0.7f, 1f, 0.75f, 0.9f);
    public static readonly Color LossColor = new(1f, 0.7f, 0.65f, 0.9f);

    public MeshRenderer? panel;

    public void Play(bool gain) => StartRoutine(Flash(gain ? GainColor : LossColor));

    private IEnumerator Flash(Color colour)
    {
        var material = panel?.Material;
        var size = Transform.LocalScale;
        for (var t = 0f; t < Seconds; t += Time.DeltaTime)
        {
            var k = t / Seconds;
            Transform.LocalScale = size * new Vector3(1f + 0.25f * k, 1f + 0.25f * k, 1f);
            if (material != null) material.Color = new Color(colour.r, colour.g, colour.b, colour.a * (1f - k));
            yield return null;
        }
        Destroy(SceneObject);
    }
}
