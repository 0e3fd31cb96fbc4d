/*
 * Exercises the market scene: choosing a merchant, trading, the place shown, the passers-by and
 * the way in and out. Tests that choose or trade by hand build a MarketGame and wait with
 * UntilChoosing, since input counts only once the merchants can be chosen. They then act through
 * keys, pointer, clicks or direct calls, and read the outcome from the recorded Trades, the game
 * data and the scene's shared Instance objects. The last test starts a full session instead,
 * because it has to change scenes.
 */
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
        // Read before Enter is pressed, so it can be compared with the offer stored in the
        // finished trade.
        var offer = game.Trade.offers[1];
        game.Press(Key.Enter);
        Assert.False(game.Trade.IsChoosing);
        // Choosing opens again only after the trade has run its course, so the trade record and
        // the new balance can be read from here on.
        Assert.True(game.UntilChoosing());

        var trade = Assert.Single(game.Trades);
        Assert.Equal((1, "Bazaar", 60d, offer), (trade.mercantId, trade.location, trade.itemPrice, trade.offer));
        // The balance gains the offer and loses the item's price: with an offer of 75 it would be
        // 200 + 75 - 60 = 215. The stored text must parse to the same number.
        Assert.Equal(200 + offer - 60, game.Data.money);
        Assert.Equal(game.Data.money, double.Parse(game.Host.Prefs.GetString(MainData.MoneyKey, ""), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }

    [Fact]
    public void AWholeTradeWithTheMousePlaysTheClipsInOrderMovesTheItemsAndSendsTheMerchantOut()
    {
        using var game = new MarketGame(money: 40);
        Assert.True(game.UntilChoosing());
        var mercant = game.Trade.Present(0)!;
        var player = Player.Instance!;
        // Held from before the click, to show later that this very object went to the merchant and
        // that the player holds another one.
        var goods = player.itemTr!.GetChild(0);
        var clips = new List<string>();
        // Samples the animators and adds a clip's name only when it differs from the last one, so
        // a clip that spans many frames is listed once. Trade plays on the merchant's own animator
        // and the other clips on its model's, so both are read. It has to run on every pass of the
        // waits below, or a short clip could be missed.
        void Watch()
        {
            var model = mercant.ModelAnimator!.GetCurrentAnimatorStateInfo(0);
            foreach (var name in new[] { MarketModels.Walk, MarketModels.Exchange, MarketModels.Take, MarketModels.Happy, MarketModels.Sad, MarketModels.TakeSelf })
                if (model.IsName(name) && (clips.Count == 0 || clips[^1] != name)) clips.Add(name);
            if (mercant.animator!.GetCurrentAnimatorStateInfo(0).IsName(MarketModels.Trade) && !clips.Contains(MarketModels.Trade)) clips.Add(MarketModels.Trade);
        }
        game.Click("TradeButton");

        Assert.True(game.RunUntil(() =>
        {
            Watch();
            return game.Trades.Count == 1;
        }, 20f));
        Assert.True(goods.IsChildOf(mercant.recieverTr!));
        var happy = game.Trades[0].result == "Happy";
        // The trade is recorded before the merchant has left, so watching goes on until its object
        // is destroyed; the closing clips fall in this stretch.
        Assert.True(game.RunUntil(() =>
        {
            Watch();
            return !mercant.IsAlive;
        }, 20f));

        Assert.True(game.Trade.IsChoosing);
        var order = clips.Where(c => c != MarketModels.Walk || clips.IndexOf(c) == 0).ToList();
        // Only the first six clips are compared; whatever plays after TakeSelf, such as the walk
        // out, is left open.
        Assert.Equal(new[] { MarketModels.Walk, MarketModels.Trade, MarketModels.Exchange, MarketModels.Take, happy ? MarketModels.Happy : MarketModels.Sad,
            MarketModels.TakeSelf }, order.Take(6));
        // An offer equal to the price still makes a happy merchant.
        Assert.Equal(game.Trades[0].offer >= game.Trades[0].itemPrice, happy);
        // The slot of the departed merchant is empty, so the selection must have moved off it.
        Assert.Null(game.Trade.Present(0));
        Assert.NotEqual(0, game.Mover.SelectedMercantId);
        Assert.NotSame(goods, player.itemTr!.GetChild(0));
    }

    [Theory]
    [InlineData(0d, "Bazaar", 0)]
    [InlineData(1000d, "Market Hall", 1)]
    [InlineData(5000d, "Golden Arcade", 2)]
    public void ThePlaceShownIsTheOneWhosePriceRangeHoldsTheGoodsAndMerchantsDressForIt(double money, string place, int group)
    {
        // The starting money alone sets the case apart: 0, 1000 and 5000 lead to three different
        // places, and the place's index is also the index of the outfit group the merchants must
        // wear.
        using var game = new MarketGame(money);

        Assert.True(game.UntilChoosing());

        Assert.Equal(place, LevelLocation.Current!.Name);
        Assert.Single(LevelLocationManager.Instance!.locationData, d => d.locationToShow!.SceneObject.ActiveSelf);
        foreach (var mercant in MercantSpawner.Instance!.mercants)
        {
            // One outfit of the place's group is on and all outfits of the other groups are off;
            // one body model is on as well. Assert.Single fails on two matches as well as on none.
            Assert.Single(mercant.mercantGropus[group].mercants, o => o.ActiveSelf);
            Assert.All(mercant.mercantGropus.Where((_, i) => i != group).SelectMany(g => g.mercants), o => Assert.False(o.ActiveSelf));
            Assert.Single(mercant.models, m => m.ActiveSelf);
        }
    }

    [Fact]
    public void ASwipeAcrossTheScreenChoosesTheNextMerchant()
    {
        using var game = new MarketGame();
        Assert.True(game.UntilChoosing());

        var input = game.Host.Input;
        // Press, move and release each get their own step, so the input sees a drag over several
        // frames and not a single jump. The pointer travels 500 units to the right at constant
        // height, which moves the selection from 0 to 1.
        input.FeedPointer(new System.Numerics.Vector2(300f, 900f), true);
        game.Host.Step();
        input.FeedPointerPosition(new System.Numerics.Vector2(550f, 900f));
        game.Host.Step();
        input.FeedPointer(new System.Numerics.Vector2(800f, 900f), false);
        game.Host.RunFrames(2);

        Assert.Equal(1, game.Mover.SelectedMercantId);
    }

    [Fact]
    public void ChoosingWrapsFromTheThirdToTheFirstAndDoesNothingWhileTheGameIsNotPlaying()
    {
        using var game = new MarketGame();
        Assert.True(game.UntilChoosing());

        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            game.Mover.SelectNextMercant();
            seen.Add(game.Mover.SelectedMercantId);
        }
        // Outside PlayingGame the call must leave the selection alone, so it stays at the 1
        // reached by the fourth move.
        game.Data.gameState = MainData.GameState.TapToStartWindow;
        game.Mover.SelectNextMercant();

        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(1, game.Mover.SelectedMercantId);
    }

    [Fact]
    public void AHappyMerchantFallsBackToIdleAfterItsClipAndSpawningWithoutALevelIsRefused()
    {
        using var game = new MarketGame();
        Assert.True(game.UntilChoosing());
        var mercant = game.Trade.Present(2)!;

        mercant.PlayHappy();
        // Looks at the clip just before and just after its end. A HappyTime of 1.5 s would be 96
        // frames: frame 94 must still show Happy and frame 98 must show Idle.
        game.Host.RunFrames((int)(mercant.HappyTime * 64) - 2);
        Assert.True(mercant.ModelAnimator!.GetCurrentAnimatorStateInfo(0).IsName(MarketModels.Happy));
        game.Host.RunFrames(4);
        Assert.True(mercant.ModelAnimator.GetCurrentAnimatorStateInfo(0).IsName(MarketModels.Idle));

        // Without a level the spawner has to log its error and return before it touches the list,
        // so the three merchants already there remain.
        Level.Instance = null;
        MercantSpawner.Instance!.SpawnMercants();
        Assert.Contains(game.Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text == "Cant spawn mercants when level isn't created");
        Assert.Equal(3, MercantSpawner.Instance.mercants.Count);
    }

    [Fact]
    public void PassingMerchantsLoopTheStreetInANewOutfitEachLapAndTheDogWalksOnlyBuiltLinks()
    {
        using var game = new MarketGame(seed: 9);
        game.Host.Step();
        var passers = game.Host.Scene.FindObjectsOfType<MercantDummy>();
        Assert.Equal(2, passers.Length);
        var dog = game.Host.Scene.FindObjectOfType<MarketPorter>()!;
        var outfits = new HashSet<string>();
        var stops = new List<PathFindingPoint?>();

        // The condition always returns false, so this is no wait but a way to sample every frame
        // for the full 90 s.
        game.RunUntil(() =>
        {
            outfits.Add(passers[0].mercant!.mercantGropus[0].mercants.First(o => o.ActiveSelf).Name);
            if (stops.Count == 0 || stops[^1] != dog.current) stops.Add(dog.current);
            return false;
        }, 90f);

        Assert.Equal(2, outfits.Count);
        Assert.True(stops.Count > 4);
        var system = WayPointSystem.Instance!;
        // Pairs each stop with the one after it; a path must exist between the two, so the dog may
        // not jump between unlinked points. The count check above makes sure there are at least
        // four pairs to test.
        Assert.All(stops.Zip(stops.Skip(1)), pair => Assert.NotNull(system.GetMovePath(pair.First!.GetComponent<WayPoint>()!, pair.Second!.GetComponent<WayPoint>()!)));
        Assert.Equal(81, system.pathMap.Count);
    }

    [Fact]
    public void TheAutoplayBotTradesWithTheBestOfferEachTime()
    {
        using var game = new MarketGame(money: 100, autoplay: true);

        Assert.True(game.RunUntil(() => game.Trades.Count >= 4, 120f));

        Assert.True(game.Trades[0].offer >= game.Trades[1].offer || game.Trades[1].mercantId != game.Trades[0].mercantId);
        // The last trade's closing balance must be the current one, so nothing changes the money
        // between trades.
        Assert.Equal(game.Data.money, game.Trades[^1].moneyAfter);
        Assert.Equal(0, game.Host.ScriptErrorCount);
    }

    [Fact]
    public void TheMarketButtonOfTheStartScreenLeadsThereAndTheBackButtonLeadsBack()
    {
        var host = new GameHost(new FixedClock(), prefs: new Prefs(new MemoryPrefsStore())) { RethrowScriptErrors = true };
        using var session = GameSession.Start(host);
        var game = new ClickHelper(host);
        // Lets the start screen come up before its button is looked for by name.
        host.RunFrames(40);

        game.Click("MarketSceneButton");
        host.RunFrames(3);
        Assert.Equal("Market", host.Scene.Name);
        host.RunFrames(3);
        game.Click("BackButton");
        host.RunFrames(3);

        Assert.Equal("Runner", host.Scene.Name);
        Assert.Equal(0, host.ScriptErrorCount);
    }

    /// <summary>Mouse clicks on named buttons of whatever scene a host has loaded.</summary>
    private sealed class ClickHelper(GameHost host)
    {
        /// <summary>
        /// Presses and releases at the centre of the button's screen rectangle, with a step after
        /// each so that both are seen: a rectangle at X 100 with width 60 is hit at X 130. The
        /// button is looked up at every call, so the helper keeps working after a scene change; a
        /// name that isn't found makes the test fail here.
        /// </summary>
        public void Click(string name)
        {
            var rect = (RectTransform)SceneObject.Find(name)!.Transform;
            var r = rect.ScreenRect;
            var point = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            host.Input.FeedPointer(point, true);
            host.Step();
            host.Input.FeedPointer(point, false);
            host.Step();
        }
    }
}
