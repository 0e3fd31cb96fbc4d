using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Brings the spawned merchants in and out of the trading spot and keeps which one the player has chosen.</summary>
public class MercantMover : Script
{
    private static MercantMover? _instance;
    public static bool isDebug;
    public static Color debugColor;

    private int selectedMercantId;
    public List<List<Action>> moveActions = new();

    public int SelectedMercantId => selectedMercantId;

    /// <summary>The scene's one mover, found again when none is stored or it was destroyed.</summary>
    public static MercantMover? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<MercantMover>();
        _instance?.Initialize();
    }

    private void Initialize()
    {
        if (isDebug) DLog.D("MercantMover.DebugEnabled");
        moveActions = new List<List<Action>> { new(), new(), new() };
        Enabled = true;
    }

    /// <summary>Puts merchant <paramref name="index"/> on the first entry point, walking, and holds the player's input.</summary>
    public void MoveMercantIn(int index)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "MoveMercantIn {0}", index));
        var mercant = MercantSpawner.Instance!.mercants[index];
        var entry = LevelLocation.Current!.enterMercantPoints[0];
        mercant.Transform.SetPositionAndRotation(entry.Position, entry.Rotation);
        mercant.PlayWalk();
        MainData.Instance.gameState = MainData.GameState.HoldInput;
    }

    /// <summary>Merchant <paramref name="index"/> and the player each take their own new item.</summary>
    public void MoveMercantOut(int index)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "MoveMercantOut {0}", index));
        MercantSpawner.Instance!.mercants[index].PlayTakeSelf();
        Player.Instance?.PlayTakeSelfAnimation();
    }

    public void InitMercantPositions()
    {
        if (isDebug) DLog.D("InitMercantPositions");
        selectedMercantId = 0;
    }

    /// <summary>Chooses the next of the three merchants, after the third the first; only while the game plays.</summary>
    public void SelectNextMercant()
    {
        if (MainData.Instance is not { IsPlaying: true }) return;
        if (isDebug) DLog.D("SelectNextMercant");
        var previous = selectedMercantId;
        selectedMercantId = previous >= 2 ? 0 : previous + 1;
        SelectMercant(selectedMercantId, previous);
    }

    public void SelectMercant(int id, int prevMercant)
    {
        if (isDebug) DLog.D(string.Format(CultureInfo.InvariantCulture, "SelectMercant {0}/{1}", id, prevMercant));
    }
}
