using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Keeps an inner point of an object on a controller, with offsets, carrying the whole object with it.</summary>
public class EasyConstrait : Script
{
    public Transform? controllerTr;
    public Transform? mainObjectTr;
    public Transform? insideObjectTr;
    public Vector3 posOffset;
    public Vector3 rotOffset;

    protected override void Awake() => controllerTr ??= Transform;

    protected override void Update()
    {
        if (controllerTr == null || mainObjectTr == null || insideObjectTr == null) return;
        mainObjectTr.Rotation = controllerTr.Rotation * Quat.Euler(rotOffset) * Quaternion.Inverse(insideObjectTr.Rotation) * mainObjectTr.Rotation;
        mainObjectTr.Position = mainObjectTr.Position - insideObjectTr.Position + controllerTr.Position + Vector3.Transform(posOffset, controllerTr.Rotation);
    }
}
