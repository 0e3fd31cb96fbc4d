using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A player's hands and eyes on the game's screens: taps at a control's place on the screen, and what is shown.</summary>
internal sealed class Screens
{
    private readonly TestGame _game;
    private readonly List<RaycastResult> _hits = new();

    public Screens(TestGame game) => _game = game;

    public UIManager UI => _game.Scene.UIManager;

    /// <summary>The centre of a control's rectangle on the screen, in pixels.</summary>
    public static Vector2 CentreOf(Component control)
    {
        var rect = ((RectTransform)control.Transform).ScreenRect;
        return rect.Center;
    }

    /// <summary>The name of the top-most object under a screen point, or "" when nothing takes the hit.</summary>
    public string TopAt(Vector2 point)
    {
        _game.Host.Scene.UI.RaycastAll(point, _hits);
        return _hits.Count > 0 ? _hits[0].SceneObject!.Name : "";
    }

    /// <summary>Presses and releases the pointer at the control's centre, one frame each, through the event system.</summary>
    public void Tap(Component control)
    {
        var at = CentreOf(control);
        _game.Host.Input.FeedPointer(at, true);
        _game.Host.Step();
        _game.Host.Input.FeedPointer(at, false);
        _game.Host.Step();
    }

    /// <summary>Whether the panel is asked to show and its content stands at full size.</summary>
    public static bool IsShown(GeneratedUI.Panel panel) =>
        panel.currentAnimator!.GetBool("IsShow") && panel.current!.Transform.GetChild(0).LocalScale.X > 0.99f;

    /// <summary>Whether the panel is asked to hide and its content is scaled away.</summary>
    public static bool IsHidden(GeneratedUI.Panel panel) =>
        !panel.currentAnimator!.GetBool("IsShow") && panel.current!.Transform.GetChild(0).LocalScale.X == 0f;

    /// <summary>Long enough for any show or hide animation to end.</summary>
    public void Settle() => _game.RunSeconds(0.5);
}
