using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The market places, each for a range of item prices; one is shown at a time.</summary>
public class LevelLocationManager : Script
{
    /// <summary>A market place and the range of item prices it is for.</summary>
    [Serializable]
    public class LocationData
    {
        public Vector2 fromToPrice;
        public LevelLocation? locationToShow;
    }

    private static LevelLocationManager? _instance;

    public List<LocationData> locationData = new();

    /// <summary>The scene's one location manager, found again when none is stored or it was destroyed.</summary>
    public static LevelLocationManager? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<LevelLocationManager>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        DisableAllLocations();
        Enabled = true;
    }

    public void DisableAllLocations()
    {
        foreach (var data in locationData)
            if (data.locationToShow != null) data.locationToShow.SceneObject.SetActive(false);
    }

    public void ShowFirstLocation()
    {
        DisableAllLocations();
        if (locationData.Count > 0) locationData[0].locationToShow?.Activate();
    }

    /// <summary>Hides every place; which one then shows is the trading sequence's choice.</summary>
    public void ShowLocationDependingOnPlayerItemPrice() => DisableAllLocations();
}
