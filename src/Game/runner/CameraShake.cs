/*
 * Offsets each live target from a stored rest position by a random amount that fades, then puts it
 * back. targets and origPositions are paired by index; rest positions are read at Start and again
 * before each shake unless isDoingConstantShake is set. While isShaking is set, Shake is ignored,
 * as a second run would record displaced positions as rest.
 */
using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Shakes a list of transforms in their local x/y plane, fading out over the shake's duration.</summary>
public class CameraShake : Script
{
    private static CameraShake? _instance;

    public List<Transform> targets = new();
    public float duration;
    public float magnitude;
    public bool isDoingConstantShake;
    public bool isShaking;
    public List<Vector3> origPositions = new();

    public static CameraShake? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<CameraShake>();
        _instance?.Initialize();
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);

    private void Initialize() => Enabled = true;

    protected override void Start() => ReadRestPositions();

    public void Shake()
    {
        if (isShaking) return;
        StartRoutine(Shaking());
    }

    private IEnumerator Shaking()
    {
        isShaking = true;
        if (!isDoingConstantShake) ReadRestPositions();
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // One point per frame serves all targets, so they shift together.
            var r = GameHost.Current!.Random.InsideUnitCircle;
            // Falls from 1 towards 0: with duration 0.5 and magnitude 0.2, at 0.25 s k is 0.5 and
            // the offset at most 0.1. A duration of 0 never enters the loop, so nothing is divided
            // by it.
            var k = (duration - elapsed) / duration;
            for (var i = 0; i < targets.Count && i < origPositions.Count; i++)
            {
                var rest = origPositions[i];
                if (targets[i] != null && targets[i].IsAlive)
                    targets[i].LocalPosition = new Vector3(rest.X + r.X * magnitude * k, rest.Y + r.Y * magnitude * k, rest.Z);
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        PutBack();
    }

    // A shake cut short by disabling the component must not leave the targets displaced or block the next shake.
    protected override void OnDisable()
    {
        if (isShaking) PutBack();
    }

    private void PutBack()
    {
        for (var i = 0; i < targets.Count && i < origPositions.Count; i++)
            if (targets[i] != null && targets[i].IsAlive) targets[i].LocalPosition = origPositions[i];
        isShaking = false;
    }

    private void ReadRestPositions()
    {
        origPositions.Clear();
        // A missing target still gets an entry, so that later indices stay paired.
        for (var i = 0; i < targets.Count; i++)
            origPositions.Add(targets[i] != null && targets[i].IsAlive ? targets[i].LocalPosition : Vector3.Zero);
    }
}
