using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Lets a button's white flash run on its own while the button can be used, so it flashes as it becomes usable.</summary>
public class FlashWhileInteractable : Script
{
    public UIColorInvert? flash;

    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (flash != null && _button != null) flash.isSelfAnimated = _button.IsInteractable;
    }
}
