/*
 * Sells three upgrades from a panel and shows their state on the buttons. Init finds the component
 * in the scene, fills in missing buttons from the UI panel and connects the clicks. A click runs
 * the purchase: check, take the money, raise and store the level, then play a sound and tell the
 * game manager. Levels, limits and money live in MainData; this class keeps only the looks and
 * cached texts. ShowPanel and HidePanel set the flag that lets Update refresh the buttons, and
 * raise the event that shows or hides the panel.
 */
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The three upgrades: prices each next level, takes the money, raises and stores the level, and while the upgrades panel is
/// open keeps each button's look (affordable, not affordable, at maximum), price and level up to date every frame.
/// </summary>
public class UpgradeSystem : Script
{
    /// <summary>
    /// The values index buttonOutlooks and the three-element text arrays, so they must stay 0 to 2.
    /// A new type needs longer arrays, a button and a case in each switch on the type.
    /// </summary>
    public enum UpgradeType
    {
        Net = 0,
        Speed = 1,
        Earning = 2,
    }

    private const int AffordableLook = 0;
    private const int NotAffordableLook = 1;
    private const int MaxLook = 2;
    private const int PriceLabel = 0;
    private const int LevelLabel = 1;

    private static UpgradeSystem? _instance;

    public bool isDebug;
    public Color debugColor;
    public Button? netUpgradeButton;
    public Button? speedUpgradeButton;
    public Button? earningUpgradeButton;
    public bool isPanelOpened;
    public UpgradeType lastBuyedUpgrade = UpgradeType.Net;
    public bool isButtonOutlooksInitialized;
    public List<ButtonOutlook?> buttonOutlooks = new();
    private bool _isOnSetActiveEventInited;
    private UIEvent<bool>? _onSetActiveEvent;

    // The texts shown per type and the level and maximum they were made for, so an open panel formats nothing per frame.
    private readonly string[] _priceTexts = new string[3];
    private readonly string[] _levelTexts = new string[3];
    /// <summary>
    /// -1 matches no level from 0 up, so the first refresh of a button builds its texts.
    /// </summary>
    private readonly int[] _textLevels = { -1, -1, -1 };
    private readonly int[] _textMaxLevels = { -1, -1, -1 };

    /// <summary>The upgrade system of the scene (found on first use); null when the scene has none.</summary>
    public static UpgradeSystem Instance => Singleton.Resolve(ref _instance, Init)!;

    /// <summary>Raised with true when the upgrades panel is shown and false when it is hidden.</summary>
    public UIEvent<bool> OnSetActiveEvent
    {
        get
        {
            // Created on first access, so InitUI and outside listeners get the same event
            // whichever asks first.
            if (!_isOnSetActiveEventInited)
            {
                _onSetActiveEvent = new UIEvent<bool>();
                _isOnSetActiveEventInited = true;
            }
            else
            {
                DebugLine("Event OnSetActiveEvent is called");
            }

            return _onSetActiveEvent!;
        }
    }

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: true, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<UpgradeSystem>();
        // Without a component in the scene the search gives null, so the setup is skipped and
        // Instance stays null.
        _instance?.Initialize();
    }

    private void Initialize()
    {
        DebugLine("UpgradeSystem.DebugEnabled");
        InitUI();
        Enabled = true;
    }

    /// <summary>
    /// Without an upgrades panel only buttons set by hand are connected, and OnSetActive is not
    /// added, so the event then shows or hides nothing by itself.
    /// </summary>
    private void InitUI()
    {
        DebugLine("InitUI");
        var panel = UIManager.Instance?.upgradesPanel;
        if (panel != null)
        {
            // Buttons set by hand on the component are kept.
            netUpgradeButton ??= panel.amountUpgradeButton;
            speedUpgradeButton ??= panel.moveUpgradeButton;
            earningUpgradeButton ??= panel.earningsUpgradeButton;
            OnSetActiveEvent.AddListener(OnSetActive);
        }

        if (netUpgradeButton != null) netUpgradeButton.OnClick.AddListener(OnClick_NetUpgradeButton);
        if (speedUpgradeButton != null) speedUpgradeButton.OnClick.AddListener(OnClick_SpeedUpgradeButton);
        if (earningUpgradeButton != null) earningUpgradeButton.OnClick.AddListener(OnClick_EarningUpgradeButton);
    }

    private static void OnSetActive(bool value) => UIManager.Instance?.upgradesPanel.SetPanelActive(value, false);

    public void ShowPanel()
    {
        DebugLine("Show panel");
        // Set before the event is raised, so listeners that read the flag see the new state.
        isPanelOpened = true;
        OnSetActiveEvent.Invoke(true);
    }

    public void HidePanel()
    {
        DebugLine("Hide panel");
        isPanelOpened = false;
        OnSetActiveEvent.Invoke(false);
    }

    protected override void Update()
    {
        if (isPanelOpened) UpdateButtonOutlooks();
    }

    private void OnClick_NetUpgradeButton() => OnClick_UpgradeButton(UpgradeType.Net);

    private void OnClick_SpeedUpgradeButton() => OnClick_UpgradeButton(UpgradeType.Speed);

    private void OnClick_EarningUpgradeButton() => OnClick_UpgradeButton(UpgradeType.Earning);

    private void OnClick_UpgradeButton(UpgradeType type)
    {
        // Checked here as well as in DebugLine, so the text is not formatted when debugging is
        // off.
        if (isDebug) DebugLine(string.Format(CultureInfo.InvariantCulture, "OnClick_UpgradeButton {0}", type));
        TryBuyUpgrade(type);
    }

    // Purchases that are not allowed (too little money, or at the maximum) are ignored without a word.
    private void TryBuyUpgrade(UpgradeType type)
    {
        if (!IsCanBuy(type)) return;
        // The price follows from the current level, so the money must go before the level rises:
        // the step from level 0 costs 100, but after AddLevel the same call would give 220.
        TakeMoney(type);
        AddLevel(type, 1);
        GameSound.Play(GameSound.Purchase);
        // Set before the game manager is told, so its handler can already read which upgrade was
        // bought, at its new level.
        lastBuyedUpgrade = type;
        GameManager.Instance?.OnEvent_UpgradeBuyed();
    }

    /// <summary>
    /// Levels count from 0, so the last one is the maximum minus 1. With a maximum of 10, level 8
    /// can still be raised to 9, and at level 9 buying stops.
    /// </summary>
    private bool IsCanBuy(UpgradeType type) => IsEnoughMoney(type) && GetLevel(type) + 1 < GetMaxLevel(type);

    private bool IsEnoughMoney(UpgradeType type) => GetUpgradeCost(type) <= MainData.Instance.money;

    /// <summary>The price of the next level: (L × 0.1 + 1) × (L × 100 + 100) in single precision, for the current level L.</summary>
    internal double GetUpgradeCost(UpgradeType type)
    {
        var level = GetLevel(type);
        // Level 0 gives 1 × 100 = 100, level 1 gives 1.1 × 200 = 220 and level 5 gives 1.5 × 600 =
        // 900, up to float rounding. The button text and the purchase both use this method, so
        // they agree on the price.
        return (level * 0.1f + 1f) * (float)(level * 100 + 100);
    }

    private void TakeMoney(UpgradeType type) => MainData.Instance.AddMoney(-GetUpgradeCost(type));

    /// <summary>
    /// Does not check the maximum itself; TryBuyUpgrade does that through IsCanBuy first. Each
    /// level is stored at once under its own key, and renaming a key would leave levels already
    /// stored under the old one behind.
    /// </summary>
    private void AddLevel(UpgradeType type, int count)
    {
        var data = MainData.Instance;
        switch (type)
        {
            case UpgradeType.Net:
                data.netUpgradeLevel += count;
                CacheUtil.Set("netUpgradeLevel", data.netUpgradeLevel);
                break;
            case UpgradeType.Speed:
                data.speedUpgradeLevel += count;
                CacheUtil.Set("speedUpgradeLevel", data.speedUpgradeLevel);
                break;
            case UpgradeType.Earning:
                data.earningUpgradeLevel += count;
                CacheUtil.Set("earningUpgradeLevel", data.earningUpgradeLevel);
                break;
        }
    }

    private static int GetLevel(UpgradeType type) => type switch
    {
        UpgradeType.Net => MainData.Instance.netUpgradeLevel,
        UpgradeType.Speed => MainData.Instance.speedUpgradeLevel,
        UpgradeType.Earning => MainData.Instance.earningUpgradeLevel,
        _ => 0,
    };

    /// <summary>
    /// An unknown type gets a maximum of 0 and so counts as being at its maximum: it can't be
    /// bought.
    /// </summary>
    private static int GetMaxLevel(UpgradeType type) => type switch
    {
        UpgradeType.Net => MainData.Instance.maxNetUpgradeLevel,
        UpgradeType.Speed => MainData.Instance.maxSpeedUpgradeLevel,
        UpgradeType.Earning => MainData.Instance.maxEarningUpgradeLevel,
        _ => 0,
    };

    private static bool IsMaxLevel(UpgradeType type) => GetLevel(type) + 1 >= GetMaxLevel(type);

    private void UpdateButtonOutlooks()
    {
        TryInitOutlooks();
        UpdateButtonOutlook(UpgradeType.Net);
        UpdateButtonOutlook(UpgradeType.Speed);
        UpdateButtonOutlook(UpgradeType.Earning);
    }

    // A missing button or a button without looks is reported once and then left out of the refresh.
    private void TryInitOutlooks()
    {
        if (isButtonOutlooksInitialized) return;
        // Set before the lookups, so a missing button is logged once and not every frame. Buttons
        // assigned after this point are picked up only if the flag is cleared again.
        isButtonOutlooksInitialized = true;
        buttonOutlooks.Clear();
        // Added in the order of the enum values, because UpdateButtonOutlook looks them up by
        // type. A missing look is added as null to keep the later ones in place.
        buttonOutlooks.Add(OutlookOf(netUpgradeButton, UpgradeType.Net));
        buttonOutlooks.Add(OutlookOf(speedUpgradeButton, UpgradeType.Speed));
        buttonOutlooks.Add(OutlookOf(earningUpgradeButton, UpgradeType.Earning));
    }

    private static ButtonOutlook? OutlookOf(Button? button, UpgradeType type)
    {
        var outlook = button != null ? button.GetComponent<ButtonOutlook>() : null;
        if (outlook == null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "UpgradeSystem: the {0} upgrade button is missing or has no ButtonOutlook", type));
        return outlook;
    }

    private void UpdateButtonOutlook(UpgradeType type)
    {
        var outlook = buttonOutlooks[(int)type];
        // Skips both a look that was not found and one destroyed since it was found.
        if (outlook is not { IsAlive: true }) return;
        var i = (int)type;
        var level = GetLevel(type);
        var max = GetMaxLevel(type);
        int look;
        if (level + 1 < max)
        {
            // The price depends on the level alone, so the level is enough to tell whether both
            // texts are still right.
            if (_textLevels[i] != level)
            {
                _priceTexts[i] = Utility.FormatK(GetUpgradeCost(type), "N0", 1000, 1000, false, true) ?? "";
                // Shown counting from 1: level 0 reads "LEVEL 1".
                _levelTexts[i] = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level + 1);
                _textLevels[i] = level;
                // Both branches write _levelTexts, so each one marks the other's text as outdated.
                // Otherwise a level that went back below the maximum could still show the "MAX"
                // text.
                _textMaxLevels[i] = -1;
            }

            outlook.ChangeCurrentOutlookText(PriceLabel, _priceTexts[i]);
            outlook.ChangeCurrentOutlookText(LevelLabel, _levelTexts[i]);
            // Checked on each refresh and not cached, since money can change while the level stays
            // the same.
            look = IsEnoughMoney(type) ? AffordableLook : NotAffordableLook;
        }
        else
        {
            if (_textMaxLevels[i] != max)
            {
                _levelTexts[i] = string.Format(CultureInfo.InvariantCulture, "MAX {0}", max);
                _textMaxLevels[i] = max;
                _textLevels[i] = -1;
            }

            // The price label is left alone here, as there is no next level to pay for.
            outlook.ChangeCurrentOutlookText(LevelLabel, _levelTexts[i]);
            look = MaxLook;
        }

        outlook.SetOutlook(look, false);
    }

    private void DebugLine(string text)
    {
        if (isDebug) DLog.D(text);
    }
}
