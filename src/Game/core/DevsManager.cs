/*
 * Finds its component in the scene on demand through Singleton, whether Instance or Awake asks
 * first; Init only stores the reference, with no further set-up.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>An empty singleton kept for developers' scene set-ups.</summary>
public class DevsManager : Script
{
    private static DevsManager? _instance;

    public static DevsManager? Instance => Singleton.Resolve(ref _instance, Init);

    private static void Init() => _instance = SceneObject.FindObjectOfType<DevsManager>();

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: false);
}
