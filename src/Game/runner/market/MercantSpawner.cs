/*
 * Creates the level's three trading merchants under this object and keeps them in a list that
 * MercantMover indexes. SpawnMercants needs an existing Level; it starts a new list and calls
 * SpawnMercant three times, each call adding one merchant with a random body and an outfit for the
 * market place shown. It must run before MercantMover moves a merchant in or out.
 */
using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Spawns the three trading merchants of a level, dressed for the market place shown.</summary>
public class MercantSpawner : Script
{
    private static MercantSpawner? _instance;
    public static bool isDebug;
    public static Color debugColor;

    public Mercant? mercantPrefab;
    public List<Mercant> mercants = new();

    /// <summary>The scene's one spawner, found again when none is stored or it was destroyed.</summary>
    public static MercantSpawner? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init() => _instance = SceneObject.FindObjectOfType<MercantSpawner>();

    public void SpawnMercants()
    {
        if (isDebug) DLog.D("SpawnMercants");
        if (Level.Instance == null)
        {
            Log.Error("Cant spawn mercants when level isn't created");
            return;
        }
        // A new list makes indexes 0 to 2 refer to this batch.
        mercants = new List<Mercant>();
        for (var posId = 0; posId < 3; posId++) SpawnMercant(posId);
    }

    /// <summary>
    /// The id is only logged; a merchant's index in the list follows from call order.
    /// </summary>
    public void SpawnMercant(int posId)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "SpawnMercants {0}", posId));
        if (mercantPrefab == null)
        {
            Log.Error("MercantSpawner has no mercant template");
            return;
        }
        var mercant = SceneObject.Instantiate(mercantPrefab, Transform);
        mercant.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        mercant.RandomizeModel();
        // The place's index doubles as the outfit group; without such a group, SetMercant logs an
        // error and leaves the outfits hidden.
        mercant.SetMercant(ActiveLevelNum());
        mercants.Add(mercant);
    }

    /// <summary>The index of the first market place shown, 0 when none is.</summary>
    private static int ActiveLevelNum()
    {
        var locations = LevelLocationManager.Instance?.locationData;
        if (locations == null) return 0;
        // Null entries are skipped: with entry 0 null, 1 hidden and 2 active, the result is 2.
        for (var i = 0; i < locations.Count; i++)
            if (locations[i].locationToShow is { } location && location.SceneObject.ActiveInHierarchy) return i;
        return 0;
    }
}
