using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A small pop-up panel on its own: its controller's bool "IsOpen" opens and closes it, an optional close button closes
/// it, and reward buttons in the scene call <see cref="GetReward"/> or <see cref="GetDoubleReward"/>.
/// </summary>
public class PanelBase : Script
{
    private const string IsOpen = "IsOpen";

    public Button? closePanelButton;
    public Animator? panelAnimator;
    public bool panelIsOpen;

    protected override void Start() => ButtonsSetup();

    private void ButtonsSetup()
    {
        if (closePanelButton == null) return;
        closePanelButton.OnClick.RemoveAllListeners();
        closePanelButton.OnClick.AddListener(ClosePanel);
    }

    /// <summary>Opens the panel; <paramref name="memberName"/> comes with the button's event and is not used.</summary>
    public void OpenPanel(string memberName)
    {
        Haptic.Play(HapticKind.MediumImpact);
        if (panelAnimator != null) GenericUI.PlayAnim(panelAnimator, IsOpen);
        panelIsOpen = true;
    }

    public void ClosePanel()
    {
        if (panelAnimator != null) GenericUI.StopAnim(panelAnimator, IsOpen);
        panelIsOpen = false;
    }

    public void GetReward()
    {
        ClosePanel();
        Haptic.Play(HapticKind.MediumImpact);
    }

    /// <summary>Only a pulse: the panel stays open.</summary>
    public void GetDoubleReward() => Haptic.Play(HapticKind.MediumImpact);
}
