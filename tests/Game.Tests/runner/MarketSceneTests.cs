using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The market played through its input, on a fixed clock and seed.</summary>
public sealed class MarketSceneTests
{
    [Fact]
    public void ThreeMerchantsWalkInAndTheChosenOneTradesThroughTheKeys()
    {
        using var game = new MarketGame(money: 200);

        Assert.True(game.UntilChoosing());
        Assert.Equal("Bazaar", game.Trade.Location!.Name);
        game.Press(Key.RightArrow);
        Assert.Equal(1, game.Mover.SelectedMercantId);
        var offer = game.Trade.offers[1];
        game.Press(Key.Enter);
        Assert.False(game.Trade.IsChoosing);
        Assert.True(game.UntilChoosing());

        var trade = Assert.Single(game.Trades);
        Assert.Equal((1, "Bazaar", 60d, offer), (trade.mercantId, trade.location, trade.itemPrice, trade.offer));
        Assert.Equal(200 + offer - 60, game.Data.money);
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }
}
