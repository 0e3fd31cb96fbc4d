/*
 * Assembles the market in two phases. Build creates the objects and links them, keeping the
 * managers and the screen switched off, and returns an action that switches them on in a fixed
 * order once everything exists. The Places table drives the market places: its row index picks
 * colours and goods, pairs a price range with a location, and becomes the level of that place's
 * passing merchants. The street's way points and links are made during Build, but the path graph
 * over them is put together only in the returned action, before the screen comes on.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Scene 1, the market: three market places built from primitives, one per price range of the player's goods, each
/// with three stalls under awnings, a trading table, the paths merchants walk in and out by, and two passing merchants
/// on a loop; a shared street whose way points a dog walks between stalls; the player at the table; the managers of
/// trading; and the market's screen with its way back to the runner.
/// </summary>
public static class MarketSceneBuilder
{
    public const int BuildIndex = 1;
    public const string Name = "Market";

    /// <summary>Each market place: its name, price range, ground, awning and goods colours.</summary>
    private static readonly (string Name, Vector2 Range, Color Ground, Color Awning, Color Stripe, Color Goods, PrimitiveType GoodsShape)[] Places =
    {
        ("Bazaar", new Vector2(0f, 99f), new Color(0.86f, 0.76f, 0.55f), new Color(0.85f, 0.2f, 0.2f), new Color(0.97f, 0.95f, 0.9f),
            new Color(0.6f, 0.42f, 0.22f), PrimitiveType.Cube),
        ("Market Hall", new Vector2(100f, 999f), new Color(0.55f, 0.6f, 0.66f), new Color(0.15f, 0.45f, 0.8f), new Color(0.2f, 0.75f, 0.7f),
            new Color(0.45f, 0.3f, 0.2f), PrimitiveType.Cylinder),
        ("Golden Arcade", new Vector2(1000f, 1e15f), new Color(0.45f, 0.1f, 0.15f), new Color(1f, 0.78f, 0.15f), new Color(0.55f, 0.15f, 0.6f),
            new Color(0.3f, 0.85f, 0.9f), PrimitiveType.Sphere),
    };

    /// <summary>
    /// The scene is not ready when this returns: the caller must run the returned action once,
    /// after the whole build, to wake the managers and build the path graph. The action captures
    /// the objects made here, so it belongs to this one build.
    /// </summary>
    public static Action Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var graphics = host.Graphics;
        var managers = new List<SceneObject>();
        // Switches the object off before adding the component, so that the component does not wake
        // while the things it refers to are still missing. The object also joins the managers
        // list, which the returned action walks; a manager made without this helper would have to
        // be woken separately.
        T Manager<T>(string name) where T : Component, new()
        {
            var obj = new SceneObject(name, host.Scene);
            obj.SetActive(false);
            managers.Add(obj);
            return obj.AddComponent<T>();
        }

        Manager<CoroutineActions>("CoroutineActions");
        var data = Manager<MainData>("MainData");
        data.maxNetUpgradeLevel = 10;
        data.maxSpeedUpgradeLevel = 10;
        data.maxEarningUpgradeLevel = 10;
        Manager<IndependedMoveSystem>("IndependedMoveSystem");
        // Awake before the street, so its points and links find it as they wake.
        var wayPoints = new SceneObject("WayPointSystem", host.Scene).AddComponent<WayPointSystem>();
        var level = Manager<Level>("MarketLevel");

        Camera(host);
        var sun = new SceneObject("Directional Light", host.Scene);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;

        // One template merchant serves both the spawner and the passers, which are instantiated
        // from it in each place.
        var merchant = MarketModels.Merchant(graphics);
        var spawner = Manager<MercantSpawner>("MercantSpawner");
        spawner.mercantPrefab = merchant;
        // Twenty units below the ground, so whatever stands at the spawner is out of the camera's
        // sight.
        spawner.Transform.Position = new Vector3(0f, -20f, 0f);
        Manager<MercantMover>("MercantMover");

        var locations = Manager<LevelLocationManager>("LevelLocationManager");
        var placesRoot = new SceneObject("Locations", host.Scene);
        // The order of Places carries through: row i gives the location its look and its price
        // range, and its passers get i as their level.
        for (var i = 0; i < Places.Length; i++)
        {
            var location = Place(graphics, placesRoot.Transform, i, merchant);
            locations.locationData.Add(new LevelLocationManager.LocationData { fromToPrice = Places[i].Range, locationToShow = location });
        }

        // The street hands its links' parent to the way point system, so the system has to exist
        // first. The finder sits on the street object and is shared with the dog, but gets its
        // points only in the returned action.
        var street = Street(host, wayPoints);
        var finder = street.AddComponent<PathFinder>();
        var dog = Dog(graphics, host.Scene);
        dog.pathFinder = finder;

        var trade = Manager<MarketTrade>("MarketTrade");
        var playerRoot = new SceneObject("TradingSpot", host.Scene);
        trade.player = MarketModels.Player(graphics, playerRoot.Transform);
        // The player stands on the camera's side of the trading table, whose centre is at z -0.6,
        // while the merchants' spot is on the far side at 0.35.
        trade.player.Transform.Position = new Vector3(0f, 0f, -1.6f);
        trade.highlight = ContentShapes.Shape(graphics, PrimitiveType.Cylinder, "Highlight", playerRoot.Transform,
            ContentShapes.Solid("Highlight", new Color(1f, 0.95f, 0.3f)), Vector3.Zero, new Vector3(1.1f, 0.02f, 1.1f)).Transform;

        var collector = Manager<CollectorScript>("CollectorScript");
        var eventSystem = Manager<EventSystem>("EventSystem");
        var swipes = Manager<SwipeDetector>("SwipeDetector");
        var canvas = Canvas(host);
        var panel = canvas.AddComponent<MarketPanel>();
        panel.trade = trade;
        // The canvas is not in the managers list, so the loop below leaves it alone; it has its
        // own place in the wake order.
        canvas.SetActive(false);

        return () =>
        {
            // Routines and game data first, then the movers, the graph, the market places, and last the screen, whose
            // binders look their controls up in the registry.
            foreach (var obj in managers)
                if (obj != collector.SceneObject && obj != eventSystem.SceneObject && obj != swipes.SceneObject && obj != trade.SceneObject)
                    obj.SetActive(true);
            Level.Instance = level;
            // The graph comes before the finder, which takes its points from the way point system.
            wayPoints.BuildPath();
            finder.InitPathPointsFromWaypointSystem();
            collector.SceneObject.SetActive(true);
            eventSystem.SceneObject.SetActive(true);
            swipes.SceneObject.SetActive(true);
            canvas.SetActive(true);
            // Trading wakes last, when the panel that refers to it and the controls on the canvas
            // are already on.
            trade.SceneObject.SetActive(true);
        };
    }

    private static void Camera(GameHost host)
    {
        // The Platform prefix is needed because, in an expression, the plain name Camera would
        // mean this method and not the component type.
        var obj = new SceneObject("Main Camera", host.Scene) { Tag = Platform.Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 3.4f, -6.4f);
        // Looks down on the trading table at about 14 degrees: the aim point is 2.3 lower and 9
        // units further along z.
        obj.Transform.LookAt(new Vector3(0f, 1.1f, 2.6f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.6f, 0.8f, 0.95f);
    }

    /// <summary>One market place, built hidden: the manager shows one at a time.</summary>
    private static LevelLocation Place(GraphicsDevice graphics, Transform parent, int index, Mercant merchant)
    {
        // The price range is skipped here, as Build pairs it with the location itself.
        var (name, _, ground, awning, stripe, goods, goodsShape) = Places[index];
        var root = SceneObject.CreateChild(name, parent);
        root.SetActive(false);
        var location = root.AddComponent<LevelLocation>();
        var t = root.Transform;
        ContentShapes.Shape(graphics, PrimitiveType.Plane, "Ground", t, ContentShapes.Solid(name + " ground", ground), Vector3.Zero, new Vector3(4f, 1f, 4f));
        // The materials are made once per place and shared by its three stalls; the place's name
        // in front keeps their names distinct between places.
        var wood = ContentShapes.Solid(name + " wood", new Color(0.55f, 0.38f, 0.22f));
        var awningMaterial = ContentShapes.Solid(name + " awning", awning);
        var stripeMaterial = ContentShapes.Solid(name + " stripe", stripe);
        var goodsMaterial = ContentShapes.Solid(name + " goods", goods);
        // Puts the stalls at x -4.5, 0 and 4.5; with counters 3 wide, that leaves gaps of 1.5
        // between them.
        for (var s = 0; s < 3; s++) Stall(graphics, t, "Stall" + s, new Vector3(-4.5f + s * 4.5f, 0f, 6.5f), wood, awningMaterial, stripeMaterial, goodsMaterial, goodsShape);

        ContentShapes.Shape(graphics, PrimitiveType.Cube, "TradeTable", t, wood, new Vector3(0f, 0.45f, -0.6f), new Vector3(1.4f, 0.9f, 0.6f));
        // The waiting points are children of the spot, so their positions are relative to it:
        // Wait1 at z 2.5 lies at 2.85 in the place. Moving the spot moves them along.
        var spot = ContentShapes.Empty("MerchantSpot", t, new Vector3(0f, 0f, 0.35f)).Transform;
        ContentShapes.Empty("Wait0", spot, new Vector3(-2.3f, 0f, 1.7f));
        ContentShapes.Empty("Wait1", spot, new Vector3(0f, 0f, 2.5f));
        ContentShapes.Empty("Wait2", spot, new Vector3(2.3f, 0f, 1.7f));
        location.targetMercantPoint = spot;
        // Both drop zones lie just above the table top at 0.9, the merchant's on the far half and
        // the player's on the near half.
        location.botDropZone = ContentShapes.Empty("BotDropZone", t, new Vector3(0.2f, 1.0f, -0.45f)).Transform;
        location.playerDropZone = ContentShapes.Empty("PlayerDropZone", t, new Vector3(-0.2f, 1.0f, -0.75f)).Transform;
        // Shares the z of the middle stall and is centred at 1.35, which keeps a cube of size 0.6
        // clear of the counter top at 1.
        location.bigTr = ContentShapes.Shape(graphics, goodsShape, "BigGoods", t, goodsMaterial, new Vector3(0f, 1.35f, 6.5f), new Vector3(0.6f)).Transform;
        // Order matters in both lists: the entry points run from the far left in towards the
        // table, the exit points from the table out to the far right.
        location.enterMercantPoints.Add(ContentShapes.Empty("Enter0", t, new Vector3(-9f, 0f, 4f)).Transform);
        location.enterMercantPoints.Add(ContentShapes.Empty("Enter1", t, new Vector3(-5f, 0f, 3.2f)).Transform);
        location.exitMercantPoints.Add(ContentShapes.Empty("Exit0", t, new Vector3(3.5f, 0f, 3f)).Transform);
        location.exitMercantPoints.Add(ContentShapes.Empty("Exit1", t, new Vector3(9.5f, 0f, 4.5f)).Transform);

        var streetA = ContentShapes.Empty("StreetWest", t, new Vector3(-11f, 0f, 5.4f)).Transform;
        var streetB = ContentShapes.Empty("StreetEast", t, new Vector3(11f, 0f, 5.4f)).Transform;
        // The two passers use the same end points in opposite order, so they walk in opposite
        // directions. Each gets its own list, and the different repeat ranges keep them from
        // moving in step.
        Passer(t, merchant, "Passer0", index, new List<Transform> { streetA, streetB }, new Vector2(9f, 12f));
        Passer(t, merchant, "Passer1", index, new List<Transform> { streetB, streetA }, new Vector2(10f, 14f));
        return location;
    }

    private static void Stall(GraphicsDevice graphics, Transform parent, string name, Vector3 at, Material wood, Material awning, Material stripe,
        Material goods, PrimitiveType goodsShape)
    {
        var stall = ContentShapes.Empty(name, parent, at).Transform;
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "Counter", stall, wood, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 1f));
        foreach (var x in new[] { -1.4f, 1.4f })
            ContentShapes.Shape(graphics, PrimitiveType.Cylinder, "Post", stall, wood, new Vector3(x, 1.25f, 0.45f), new Vector3(0.12f, 1.25f, 0.12f));
        // Four bands 0.8 wide, centred at -1.2, -0.4, 0.4 and 1.2, join without gaps from -1.6 to
        // 1.6, a little wider than the counter. Even bands take the awning colour and odd ones the
        // stripe.
        for (var s = 0; s < 4; s++)
        {
            var band = ContentShapes.Shape(graphics, PrimitiveType.Cube, "Awning" + s, stall, s % 2 == 0 ? awning : stripe,
                new Vector3(-1.2f + s * 0.8f, 2.55f, 0.1f), new Vector3(0.8f, 0.06f, 1.6f));
            band.Transform.LocalRotation = Quat.Euler(-12f, 0f, 0f);
        }
        // Goods sit at x -0.9, 0 and 0.9; at height 1.2, a cube of size 0.4 rests exactly on the
        // counter top at 1.
        for (var g = 0; g < 3; g++)
            ContentShapes.Shape(graphics, goodsShape, "Goods" + g, stall, goods, new Vector3(-0.9f + g * 0.9f, 1.2f, -0.1f), new Vector3(0.4f));
    }

    /// <summary>A passing merchant on a loop along the street, a new outfit of the place's level every lap.</summary>
    private static void Passer(Transform parent, Mercant merchant, string name, int level, List<Transform> path, Vector2 repeat)
    {
        var copy = SceneObject.Instantiate(merchant, parent);
        copy.Name = name;
        copy.RandomizeModel();
        var loop = copy.SceneObject.AddComponent<RepeatMoveScript>();
        // The loop starts switched off, and the dummy added below is given the reference to it
        // along with the merchant.
        loop.isActive = false;
        loop.path = path;
        loop.duration = 8f;
        loop.randomTimeRepeat = repeat;
        loop.isAlsoRotate = true;
        loop.rotationSpeed = 10f;
        var dummy = copy.SceneObject.AddComponent<MercantDummy>();
        dummy.mercant = copy;
        dummy.repeatMoveScript = loop;
        // This is the row index of the place, from 0, and not a level of the runner.
        dummy.level = level;
    }

    /// <summary>The street behind the stalls: way points a walker goes between, all linked and built.</summary>
    private static SceneObject Street(GameHost host, WayPointSystem system)
    {
        var street = new SceneObject("Street", host.Scene);
        var links = SceneObject.CreateChild("WayLinks", street.Transform);
        // The links created below all go under this parent, so the system can be pointed at it
        // before they exist. It must be set before the returned action calls BuildPath.
        system.wayLinksTr = links.Transform;
        var spots = new[]
        {
            new Vector3(-7.5f, 0f, 4.8f), new Vector3(-4.5f, 0f, 4.6f), new Vector3(-2.2f, 0f, 4.8f), new Vector3(2.2f, 0f, 4.8f),
            new Vector3(4.5f, 0f, 4.6f), new Vector3(7.5f, 0f, 4.8f), new Vector3(7.5f, 0f, 8.6f), new Vector3(0f, 0f, 8.8f),
            new Vector3(-7.5f, 0f, 8.6f),
        };
        var points = new List<WayPoint>();
        // Points keep the index of their spot, and the link pairs below refer to those indexes, so
        // inserting or reordering spots means renumbering the pairs.
        for (var i = 0; i < spots.Length; i++)
        {
            var obj = SceneObject.CreateChild("WayPoint" + i, street.Transform);
            obj.Transform.Position = spots[i];
            obj.AddComponent<PathFindingPoint>();
            points.Add(obj.AddComponent<WayPoint>());
        }
        // Nine pairs close a ring around the points and two more, 2-7 and 3-7, cut across it. From
        // point 1 to point 7 the way through 2 takes two links, while going round by 0 and 8 takes
        // three.
        foreach (var (a, b) in new[] { (0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 6), (6, 7), (7, 8), (8, 0), (2, 7), (3, 7) })
        {
            var link = SceneObject.CreateChild("WayLink" + a + "-" + b, links.Transform).AddComponent<WayLink>();
            // Both ends have to be set before Build, which works on them.
            link.P1 = points[a];
            link.P2 = points[b];
            link.Build();
        }
        return street;
    }

    /// <summary>The market dog: body, head, ears, legs and a tail.</summary>
    private static MarketPorter Dog(GraphicsDevice graphics, Scene scene)
    {
        var dog = new SceneObject("Dog", scene);
        var fur = ContentShapes.Solid("Dog fur", new Color(0.55f, 0.4f, 0.25f));
        var dark = ContentShapes.Solid("Dog ears", new Color(0.3f, 0.2f, 0.12f));
        var t = dog.Transform;
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "Body", t, fur, new Vector3(0f, 0.45f, 0f), new Vector3(0.35f, 0.3f, 0.7f));
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "Head", t, fur, new Vector3(0f, 0.68f, 0.42f), new Vector3(0.26f, 0.24f, 0.3f));
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "EarL", t, dark, new Vector3(-0.1f, 0.84f, 0.38f), new Vector3(0.06f, 0.12f, 0.08f));
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "EarR", t, dark, new Vector3(0.1f, 0.84f, 0.38f), new Vector3(0.06f, 0.12f, 0.08f));
        ContentShapes.Shape(graphics, PrimitiveType.Cube, "Tail", t, dark, new Vector3(0f, 0.6f, -0.42f), new Vector3(0.06f, 0.06f, 0.25f));
        // Legs 0.3 high and centred at 0.15 reach from the ground to the underside of the body,
        // which is centred at 0.45 with a height of 0.3.
        foreach (var (x, z) in new[] { (-0.12f, 0.25f), (0.12f, 0.25f), (-0.12f, -0.25f), (0.12f, -0.25f) })
            ContentShapes.Shape(graphics, PrimitiveType.Cube, "Leg", t, fur, new Vector3(x, 0.15f, z), new Vector3(0.08f, 0.3f, 0.08f));
        return dog.AddComponent<MarketPorter>();
    }

    /// <summary>The market's screen: the place, money, goods and offer at the top, the controls at the bottom, the way back.</summary>
    private static SceneObject Canvas(GameHost host)
    {
        // The name comes from MarketPanel, so the panel and the canvas it belongs to cannot drift
        // apart. Since controls are looked up, the element names below are part of the contract
        // too: renaming one means changing its binder.
        var root = new SceneObject(MarketPanel.CanvasName, host.Scene, useRectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = Platform.Canvas.DefaultReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var bar = MainCanvasBuilder.Element("TopBar", root.Transform, top, top, new Vector2(0f, -150f), new Vector2(1000f, 260f));
        // The bar is only a backdrop, so it is kept from catching the pointer.
        MainCanvasBuilder.Paint(bar, new Color(0.08f, 0.1f, 0.16f, 0.75f), raycast: false);
        MainCanvasBuilder.Label("LocationText", bar, "", 64, new Vector2(0f, 75f), new Vector2(900f, 90f));
        MainCanvasBuilder.Label("MoneyText", bar, "", 52, new Vector2(260f, -35f), new Vector2(420f, 80f));
        MainCanvasBuilder.Label("ItemText", bar, "", 44, new Vector2(-220f, -35f), new Vector2(520f, 80f));
        var offer = (RectTransform)MainCanvasBuilder.Label("OfferText", root.Transform, "", 60, Vector2.Zero, new Vector2(700f, 90f)).Transform;
        // Moves the label's anchor to the bottom centre. The position is measured from the
        // anchors, so it is set after them; 330 puts the offer above the two buttons at 170.
        offer.AnchorMin = bottom;
        offer.AnchorMax = bottom;
        offer.AnchoredPosition = new Vector2(0f, 330f);
        // Next and Trade mirror each other at x -250 and 250; at 380 wide they leave a gap of 120
        // in the middle.
        var next = MainCanvasBuilder.MakeButton("NextButton", root.Transform, new Vector2(-250f, 170f), new Vector2(380f, 170f),
            new Color(0.95f, 0.55f, 0.15f), bottom);
        MainCanvasBuilder.Label("Label", next.Transform, "NEXT >", 60);
        var tradeButton = MainCanvasBuilder.MakeButton("TradeButton", root.Transform, new Vector2(250f, 170f), new Vector2(380f, 170f),
            new Color(0.22f, 0.72f, 0.34f), bottom);
        MainCanvasBuilder.Label("Label", tradeButton.Transform, "TRADE", 60);
        // Anchored to the top left corner, so the negative y counts downwards, which places the
        // button below the top bar.
        var back = MainCanvasBuilder.MakeButton("BackButton", root.Transform, new Vector2(150f, -500f), new Vector2(260f, 100f),
            new Color(0.45f, 0.47f, 0.52f), new Vector2(0f, 1f));
        MainCanvasBuilder.Label("Label", back.Transform, "< RUNNER", 44);
        return root;
    }
}
