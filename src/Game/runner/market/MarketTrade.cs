using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The trading sequence of the market. The player's goods are bought with the runner's money: they are worth
/// <see cref="itemBase"/> plus <see cref="itemShare"/> of the money held, and the market place shown is the one whose
/// price range holds that worth. Three merchants walk in, each with an offer; the player chooses one in turn (arrow
/// keys, a swipe or the next button) and trades (Enter, Space or the trade button). Selling pays the offer and takes
/// the goods' worth (never more than the money held); a merchant who pays at least the worth is happy, one who pays
/// less is sad. Each merchant walks out after its trade, the player is handed new goods, and when no merchant is left,
/// or the new goods belong to another market place, three new merchants come.
/// </summary>
public class MarketTrade : Script
{
    public Player? player;
    public Transform? highlight;
    public float walkSpeed = 2.4f;
    public Vector2 offerRange = new(0.7f, 1.6f);
    public float itemShare = 0.25f;
    public float itemBase = 10f;
    public float arrivalGap = 1.2f;

    /// <summary>What the player's goods are worth now.</summary>
    public double itemPrice;

    /// <summary>Each waiting merchant's offer, by spawn slot.</summary>
    public readonly double[] offers = new double[3];

    private readonly Mercant?[] _present = new Mercant?[3];
    private readonly int[] _ids = new int[3];
    private LevelLocation? _location;
    private int _arrivals;
    private int _spawned;
    private bool _busy;

    /// <summary>Whether the player may choose and trade now.</summary>
    public bool IsChoosing => !_busy && MainData.Instance is { gameState: MainData.GameState.PlayingGame };

    /// <summary>The merchant waiting in <paramref name="slot"/>, or none once it has traded.</summary>
    public Mercant? Present(int slot) => _present[slot];

    /// <summary>The market place shown now.</summary>
    public LevelLocation? Location => _location;

    protected override void OnEnable() => SwipeDetector.Swiped += OnSwipe;

    protected override void OnDisable() => SwipeDetector.Swiped -= OnSwipe;

    protected override void Start() => OpenMarket();

    protected override void Update()
    {
        if (IsChoosing)
        {
            if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.A))
                SelectNext();
            else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Trade();
        }
        if (highlight == null) return;
        var selected = MercantMover.Instance is { } mover ? _present[mover.SelectedMercantId] : null;
        highlight.SceneObject.SetActive(IsChoosing && selected != null);
        if (selected != null) highlight.Position = selected.Transform.Position + new Vector3(0f, 0.02f, 0f);
    }

    private void OnSwipe(SwipeDirection direction, Vector2 delta)
    {
        // The swipe event is shared by every host; a market torn down without being disabled must not answer it.
        if (IsActiveAndEnabled && direction is SwipeDirection.Left or SwipeDirection.Right) SelectNext();
    }

    /// <summary>Chooses the next merchant still waiting.</summary>
    public void SelectNext()
    {
        var mover = MercantMover.Instance;
        if (mover == null || !IsChoosing) return;
        for (var tries = 0; tries < 3; tries++)
        {
            mover.SelectNextMercant();
            if (_present[mover.SelectedMercantId] != null) return;
        }
    }

    /// <summary>Trades with the chosen merchant.</summary>
    public void Trade()
    {
        if (!IsChoosing || MercantMover.Instance is not { } mover || _present[mover.SelectedMercantId] is not { } mercant) return;
        _busy = true;
        MainData.Instance.gameState = MainData.GameState.HoldInput;
        StartRoutine(TradeRoutine(mover.SelectedMercantId, mercant));
    }

    /// <summary>The market place whose price range holds <paramref name="price"/>; the first when none does.</summary>
    public static LevelLocation? LocationFor(double price)
    {
        var data = LevelLocationManager.Instance?.locationData;
        if (data == null || data.Count == 0) return null;
        foreach (var entry in data)
            if (price >= entry.fromToPrice.X && price <= entry.fromToPrice.Y) return entry.locationToShow;
        return data[0].locationToShow;
    }

    /// <summary>What goods bought with <paramref name="money"/> are worth.</summary>
    public double PriceFor(double money) => itemBase + Math.Floor(money * itemShare);

    private void OpenMarket()
    {
        MainData.Instance.gameState = MainData.GameState.HoldInput;
        itemPrice = PriceFor(MainData.Instance.money);
        _location = LocationFor(itemPrice);
        LevelLocationManager.Instance?.ShowLocationDependingOnPlayerItemPrice();
        _location?.Activate();
        NewGoods();
        var spawner = MercantSpawner.Instance;
        if (spawner == null || _location == null) return;
        foreach (var left in _present)
            if (left != null) Destroy(left.SceneObject);
        spawner.SpawnMercants();
        MercantMover.Instance?.InitMercantPositions();
        _arrivals = 0;
        var random = GameHost.Current!.Random;
        for (var i = 0; i < spawner.mercants.Count && i < 3; i++)
        {
            var mercant = spawner.mercants[i];
            _present[i] = mercant;
            _ids[i] = _spawned++;
            offers[i] = Math.Round(itemPrice * random.Range(offerRange.X, offerRange.Y));
            mercant.SceneObject.SetActive(false);
            var slot = i;
            CoroutineActions.ExecuteAction(slot * arrivalGap, () => WalkIn(slot));
        }
    }

    private void WalkIn(int slot)
    {
        if (_present[slot] is not { } mercant || _location == null || !mercant.IsAlive) return;
        mercant.SceneObject.SetActive(true);
        MercantMover.Instance!.MoveMercantIn(slot);
        var path = new List<Transform>();
        for (var i = 1; i < _location.enterMercantPoints.Count; i++) path.Add(_location.enterMercantPoints[i]);
        if (_location.targetMercantPoint?.Find("Wait" + slot) is { } wait) path.Add(wait);
        IndependedMoveSystem.Instance!.GoPath(mercant.Transform, path, walkSpeed, 8f, false, true, () =>
        {
            FacePlayer(mercant);
            mercant.PlayIdle();
            if (++_arrivals == 3) MainData.Instance.gameState = MainData.GameState.PlayingGame;
        });
    }

    private IEnumerator TradeRoutine(int slot, Mercant mercant)
    {
        var moves = IndependedMoveSystem.Instance!;
        var location = _location!;
        var arrived = false;
        mercant.PlayWalk();
        moves.MoveWithSpeed(mercant.Transform, location.targetMercantPoint!.Position, walkSpeed, false, () => arrived = true);
        while (!arrived) yield return null;
        FacePlayer(mercant);
        mercant.PlayIdle();
        mercant.ExecuteTradeAnimation();
        player?.PlayTradeAnimation();
        yield return new WaitForSeconds(mercant.tradeAnimation?.Length ?? 1f);

        mercant.PlayExchange();
        player?.PlayExchangeAnimation();
        var goods = player?.itemTr is { ChildCount: > 0 } item ? item.GetChild(0) : null;
        goods?.SetParent(null, true);
        var coins = MarketModels.Item(GameHost.Current!.Graphics, "Coins", mercant.itemTr!, new Color(1f, 0.8f, 0.2f), 0.2f).Transform;
        coins.SetParent(null, true);
        moves.Move(goods, location.botDropZone!.Position, mercant.DropTime, true);
        moves.Move(coins, location.playerDropZone!.Position, mercant.DropTime, true);
        yield return new WaitForSeconds(mercant.ExchangeTime);
        // The exchange clip falls back to idle as it ends; the next clip starts a frame later, not under it.
        yield return null;

        mercant.PlayTake();
        player?.PlayTakeAnimation();
        moves.Move(goods, mercant.recieverTr!.Position, mercant.TakeInTime, true, () => moves.Attach(goods, mercant.recieverTr));
        moves.Move(coins, player?.recieveTr?.Position ?? coins.Position, mercant.TakeInTime, true, () => player?.ShowItemInRecieveHand(coins));
        yield return new WaitForSeconds(mercant.TakeTime);
        yield return null;

        var offer = offers[slot];
        var happy = offer >= itemPrice;
        if (happy) mercant.PlayHappy();
        else mercant.PlaySad();
        var data = MainData.Instance;
        data.AddMoney(Math.Max(offer - itemPrice, -data.money));
        TradeRecorder.Find().trades.Add(new TradeRecorder.Trade(_ids[slot], location.Name, itemPrice, offer, happy ? "Happy" : "Sad", data.money));
        yield return new WaitForSeconds(happy ? mercant.HappyTime : mercant.SadTime);
        yield return null;

        MercantMover.Instance!.MoveMercantOut(slot);
        yield return new WaitForSeconds(mercant.takeSelfAnimation?.Length ?? 1f);
        if (happy) mercant.PlayWalk();
        else mercant.PlaySadWalk();
        moves.GoPath(mercant.Transform, location.exitMercantPoints, walkSpeed, 8f, false, true, () => Destroy(mercant.SceneObject));
        _present[slot] = null;
        player?.ClearItems();

        _busy = false;
        var price = PriceFor(data.money);
        if (Array.TrueForAll(_present, m => m == null) || LocationFor(price) != _location)
        {
            OpenMarket();
            yield break;
        }
        itemPrice = price;
        NewGoods();
        data.gameState = MainData.GameState.PlayingGame;
        if (_present[MercantMover.Instance.SelectedMercantId] == null) SelectNext();
    }

    /// <summary>Hands the player new goods at its item anchor.</summary>
    private void NewGoods()
    {
        if (player?.itemTr == null) return;
        player.ClearItems();
        var colour = _location?.bigTr?.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? new Color(0.6f, 0.45f, 0.25f);
        MarketModels.Item(GameHost.Current!.Graphics, "Goods", player.itemTr, colour, 0.3f);
    }

    private void FacePlayer(Mercant mercant)
    {
        if (player == null) return;
        var toward = player.Transform.Position - mercant.Transform.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-6f) mercant.Transform.Rotation = Quat.LookRotation(toward, Vec3.Up);
    }
}
