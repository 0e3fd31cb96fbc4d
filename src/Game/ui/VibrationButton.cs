using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The settings button and its popup with the vibration switch: the button opens and closes the popup; open, the popup
/// shows the one switch the player can use (turn vibration off while it is on, on while it is off).
/// </summary>
public class VibrationButton : Script
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    public Button? button;
    public Button? buttonOn;
    public Button? buttonOff;
    public Animator? animator;
    public bool isOpenedSettings;

    protected override void Awake()
    {
        button?.OnClick.AddListener(Flip);
        buttonOff?.OnClick.AddListener(TurnOff);
        buttonOn?.OnClick.AddListener(TurnOn);
    }

    /// <summary>What a press of the settings button does: opens the popup, or closes it when open.</summary>
    [DevCommand]
    public void Flip()
    {
        var wasOpen = isOpenedSettings;
        isOpenedSettings = !isOpenedSettings;
        if (wasOpen)
        {
            animator?.Play(HideState);
            return;
        }

        animator?.Play(ShowState);
        var on = MainData.Instance.isVibration;
        buttonOff?.SceneObject.SetActive(on);
        buttonOn?.SceneObject.SetActive(!on);
    }

    // The game flow's switch stores the choice and confirms it with a pulse, so it outlives the run.
    private void TurnOff()
    {
        buttonOff?.SceneObject.SetActive(false);
        buttonOn?.SceneObject.SetActive(true);
        if (MainData.Instance.isVibration) GameManager.Instance.OnClick_ChangeVibrationState();
    }

    private void TurnOn()
    {
        buttonOn?.SceneObject.SetActive(false);
        buttonOff?.SceneObject.SetActive(true);
        if (!MainData.Instance.isVibration) GameManager.Instance.OnClick_ChangeVibrationState();
    }
}
