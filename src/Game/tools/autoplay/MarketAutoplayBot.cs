using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Trades at the market the way a person does, through the pointer only: while the player may choose it taps the next
/// button until the merchant with the best offer is chosen, then the trade button, pausing a moment between taps.
/// Kept across scene loads, it acts only where there is a market.
/// </summary>
public class MarketAutoplayBot : Script
{
    public float thinkSeconds = 0.4f;

    [NonSerialized] private readonly List<RaycastResult> _hits = new();
    [NonSerialized] private double _nextTap;

    protected override void Update()
    {
        var trade = SceneObject.FindObjectOfType<MarketTrade>();
        if (trade == null || MercantMover.Instance is not { } mover) return;
        if (!trade.IsChoosing)
        {
            _nextTap = Math.Max(_nextTap, Time.Now + thinkSeconds);
            return;
        }
        if (Time.Now < _nextTap) return;
        var best = -1;
        for (var slot = 0; slot < 3; slot++)
            if (trade.Present(slot) != null && (best < 0 || trade.offers[slot] > trade.offers[best])) best = slot;
        if (best < 0) return;
        if (Tap(mover.SelectedMercantId == best ? "TradeButton" : "NextButton")) _nextTap = Time.Now + thinkSeconds;
    }

    /// <summary>Taps the middle of the named button when it is on top there.</summary>
    private bool Tap(string name)
    {
        var obj = SceneObject.Find(name);
        if (obj?.GetComponent<Button>() is not { IsInteractable: true } || obj.Transform is not RectTransform rect || SceneObject.Scene?.UI is not { } ui)
            return false;
        var r = rect.ScreenRect;
        var point = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        ui.RaycastAll(point, _hits);
        var onTop = _hits.Count > 0 && _hits[0].SceneObject is { } top && top.Transform.IsChildOf(obj.Transform);
        _hits.Clear();
        if (!onTop) return false;
        var input = GameHost.Current!.Input;
        input.FeedPointer(point, true);
        input.FeedPointer(point, false);
        return true;
    }
}
