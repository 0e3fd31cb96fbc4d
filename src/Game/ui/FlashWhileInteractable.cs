using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Lets a button's white flash run on its own while the button can be used and is on screen, so it flashes as it becomes
/// usable or comes into view.
/// </summary>
public class FlashWhileInteractable : Script
{
    public UIColorInvert? flash;

    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (flash == null || _button == null) return;
        var rect = ((RectTransform)_button.Transform).ScreenRect;
        flash.isSelfAnimated = _button.IsInteractable && rect.Width > 0f && rect.Height > 0f;
    }
}
