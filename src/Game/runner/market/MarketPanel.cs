/*
 * Shows the state of a MarketTrade and passes button clicks back to it. Awake binds the controls
 * and attaches the click handlers; Update then copies location, money, goods and offer into the
 * texts every frame, so the trade never has to notify the panel.
 */
using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The market's screen: its controls bound by name under the market canvas, showing the trade at hand.</summary>
public class MarketPanel : Script
{
    public const string CanvasName = "MarketCanvas";

    public MarketTrade? trade;
    public TextString m_locationText = new() { m_nameOfObject = "LocationText" };
    public TextString m_moneyText = new() { m_nameOfObject = "MoneyText" };
    public TextString m_itemText = new() { m_nameOfObject = "ItemText" };
    public TextString m_offerText = new() { m_nameOfObject = "OfferText" };
    public ButtonString m_nextButton = new() { m_nameOfObject = "NextButton" };
    public ButtonString m_tradeButton = new() { m_nameOfObject = "TradeButton" };
    public ButtonString m_backButton = new() { m_nameOfObject = "BackButton" };

    protected override void Awake()
    {
        DataTypes.FindByRootNamesChildren(CanvasName, this, "");
        // The handlers read the trade field at click time, so it may be assigned or replaced after
        // Awake.
        if (m_nextButton.Value != null) m_nextButton.onClick.AddListener(() => trade?.SelectNext());
        if (m_tradeButton.Value != null) m_tradeButton.onClick.AddListener(() => trade?.Trade());
        if (m_backButton.Value != null) m_backButton.onClick.AddListener(static () => SceneManager.LoadScene(0));
    }

    protected override void Update()
    {
        if (trade == null || m_moneyText.Value == null) return;
        m_locationText.text = trade.Location?.Name ?? "";
        m_moneyText.text = Utility.FormatK(MainData.Instance.money) ?? "";
        m_itemText.text = "Your goods: " + Utility.FormatK(trade.itemPrice);
        var slot = MercantMover.Instance?.SelectedMercantId ?? 0;
        // A slot's offer stays in the array after its merchant has traded, so Present is checked
        // to avoid showing an old one.
        m_offerText.text = trade.IsChoosing && trade.Present(slot) != null
            ? string.Format(CultureInfo.InvariantCulture, "Offer: {0}", Utility.FormatK(trade.offers[slot]))
            : "";
        // Only the money text is tested above, so both buttons must be bound whenever it is. The
        // back button stays usable during a trade.
        var choosing = trade.IsChoosing;
        m_nextButton.Value!.Interactable = choosing;
        m_tradeButton.Value!.Interactable = choosing;
    }
}
