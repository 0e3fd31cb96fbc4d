using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Plays the game the way a person does, through the host's pointer only: it taps the buttons of the screens where they
/// are drawn, and in flight it holds a finger down and drags it far enough to one side of where it went down for the hero
/// to slide that way, or back to the touch-down point to hold its line. It reads the scene (the hero, the crowd, the gates,
/// walls and rocks ahead) to decide where the hero should be. Besides the player that plays to win it models two that
/// lose, for tests: one who never steers and one who steers into the walls.
/// </summary>
public class AutoplayBot : Script
{
    public enum PlayerModel
    {
        Best = 0,
        NeverSteer = 1,
        IntoWalls = 2,
    }

    public PlayerModel model = PlayerModel.Best;

    /// <summary>Whether it also taps through the start, reward and restart screens.</summary>
    public bool clickScreens = true;

    /// <summary>How long it looks at a screen before it taps, and waits before tapping again.</summary>
    public float thinkSeconds = 0.5f;

    /// <summary>How much further than the hero's drag threshold the finger goes, so rounding never leaves it on the line.</summary>
    private const float DragOvershoot = 1.3f;

    /// <summary>Closer than this to the target the hero holds its line; a frame's slide is about 0.08 units.</summary>
    private const float Deadband = 0.12f;

    /// <summary>How far from the screen's bottom the finger rests, as a share of its height: clear of the buttons.</summary>
    private const float TouchHeightShare = 0.3f;

    /// <summary>How far ahead in time a flying rock or bird is counted along its path.</summary>
    private const float SweepSeconds = 1.5f;

    /// <summary>Share of the crowd passing under a rock fall that its rocks are reckoned to knock out.</summary>
    private const float RockfallWeight = 0.4f;

    /// <summary>Where the hero is heading for, as last decided.</summary>
    public float targetX;

    [NonSerialized] private readonly AutoplayPlanner _planner = new();
    [NonSerialized] private readonly List<Multiplier> _gateScan = new();
    [NonSerialized] private readonly List<Collider> _colliderScan = new();
    [NonSerialized] private readonly List<Rockfall> _rockfallScan = new();
    [NonSerialized] private readonly List<ShootableObject> _shooters = new();
    [NonSerialized] private readonly List<RaycastResult> _hits = new();
    [NonSerialized] private Level? _level;
    [NonSerialized] private MainData.GameState _state = (MainData.GameState)(-1);
    [NonSerialized] private double _stateSince;
    [NonSerialized] private double _nextTap;
    [NonSerialized] private bool _held;
    [NonSerialized] private Vector2 _touchDown;
    [NonSerialized] private float _dragPixels;

    public AutoplayPlanner Planner => _planner;

    private GameHost Host => SceneObject.Scene?.Host ?? GameHost.Current!;

    protected override void Update()
    {
        var level = Level.Instance;
        if (level != _level)
        {
            _level = level;
            if (level != null) ScanLevel(level);
        }

        // Kept across scene loads, the bot plays only where there is a game to play.
        if (MainData.Instance is not { } data) return;
        var state = data.gameState;
        if (state != _state)
        {
            _state = state;
            _stateSince = Time.Now;
        }

        if (state == MainData.GameState.PlayingGame && model != PlayerModel.NeverSteer)
        {
            Steer();
            return;
        }
        Release();
        if (clickScreens) Screens(state);
    }

    private void Screens(MainData.GameState state)
    {
        var now = Time.Now;
        if (now - _stateSince < thinkSeconds || now < _nextTap) return;
        // An open daily chest is taken before the level, as a player would; a shut one is not tappable and is passed by.
        if (state == MainData.GameState.TapToStartWindow && DailyRewardChest.Current == DailyRewardChest.Availability.Available &&
            Tap("DailyChestButton"))
        {
            _nextTap = now + thinkSeconds;
            return;
        }

        var button = state switch
        {
            MainData.GameState.TapToStartWindow => "TapToPlayButton",
            MainData.GameState.LevelComplete => "LevelRewardButton",
            MainData.GameState.LevelFail => "LevelLoseRestartButton",
            _ => null,
        };
        if (button != null && Tap(button)) _nextTap = now + thinkSeconds;
    }

    /// <summary>Taps the middle of the named button if it is on screen and on top there; false when it is not to be seen.</summary>
    private bool Tap(string name)
    {
        var obj = SceneObject.Find(name);
        var button = obj?.GetComponent<Button>();
        if (obj == null || button == null || !button.IsInteractable || obj.Transform is not RectTransform rect) return false;
        var r = rect.ScreenRect;
        var point = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var ui = SceneObject.Scene?.UI;
        if (ui == null) return false;
        ui.RaycastAll(point, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        _hits.Clear();
        if (top == null || !top.Transform.IsChildOf(obj.Transform)) return false;
        var input = Host.Input;
        input.FeedPointer(point, true);
        input.FeedPointer(point, false);
        return true;
    }

    private void Steer()
    {
        var crowd = PositionSpaceSystem.Instance;
        var movement = crowd != null ? crowd.GetComponent<MovementHero>() : null;
        if (crowd == null || movement == null) return;
        var input = Host.Input;
        if (!_held)
        {
            // The finger goes down first; the hero measures the drag from here, so it moves only from the next frame.
            var screen = Host.Screen;
            _touchDown = new Vector2(screen.Width / 2f, screen.Height * TouchHeightShare);
            _dragPixels = MathF.Min(movement.offsetPostion.X * DragOvershoot, screen.Width / 2f - 1f);
            input.FeedPointer(_touchDown, true);
            _held = true;
            return;
        }

        var hero = crowd.Transform.Position;
        targetX = model == PlayerModel.IntoWalls
            ? _planner.NearestWall(hero.X, hero.Z, crowd.countFollowers)
            : PlanBest(crowd, movement, hero);
        var direction = hero.X < targetX - Deadband ? 1f : hero.X > targetX + Deadband ? -1f : 0f;
        input.FeedPointerPosition(_touchDown + new Vector2(direction * _dragPixels, 0f));
    }

    private float PlanBest(PositionSpaceSystem crowd, MovementHero movement, Vector3 hero)
    {
        var highest = -1;
        foreach (var key in crowd.followersDictionary.Keys)
            if (key > highest) highest = key;
        _planner.BeginCrowd(highest + 1);
        foreach (var pair in crowd.followersDictionary)
        {
            var places = pair.Value.followers;
            for (var i = 0; i < places.Length; i++)
                if (places[i] != null) _planner.AddFollower(pair.Key, i);
        }
        _planner.EndCrowd();
        _planner.offsetPlace = crowd.offsetPlace;
        _planner.offsetSeries = crowd.offsetSeries;
        MovingHazards();

        return _planner.Plan(hero.X, hero.Z, movement.speedFly, MovementHero.SideSpeed, crowd.countFollowers);
    }

    /// <summary>Rocks (on the level) and birds (on their shooters) now flying, each as the box it sweeps through soon.</summary>
    private void MovingHazards()
    {
        _planner.movingHazards.Clear();
        if (_level == null) return;
        MovingHazardsUnder(_level.Transform);
        for (var i = 0; i < _shooters.Count; i++)
            if (_shooters[i].IsAlive) MovingHazardsUnder(_shooters[i].Transform);
    }

    private void MovingHazardsUnder(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var obj = parent.GetChild(i).SceneObject;
            if (!obj.ActiveInHierarchy || !obj.CompareTag("Rock")) continue;
            var collider = obj.GetComponent<Collider>();
            if (collider == null || !collider.Enabled) continue;
            var b = collider.Bounds;
            var body = collider.AttachedRigidbody;
            var sweep = body != null ? body.Velocity * SweepSeconds : Vector3.Zero;
            _planner.movingHazards.Add(new AutoplayPlanner.Hazard
            {
                MinX = b.Min.X + MathF.Min(0f, sweep.X),
                MaxX = b.Max.X + MathF.Max(0f, sweep.X),
                MinZ = b.Min.Z + MathF.Min(0f, sweep.Z),
                MaxZ = b.Max.Z + MathF.Max(0f, sweep.Z),
                Weight = 1f,
            });
        }
    }

    private void Release()
    {
        if (!_held) return;
        Host.Input.FeedPointer(_touchDown, false);
        _held = false;
    }

    /// <summary>Reads the new level's gate pairs and walls, and the lane they span.</summary>
    private void ScanLevel(Level level)
    {
        _planner.Clear();
        var laneMin = float.PositiveInfinity;
        var laneMax = float.NegativeInfinity;
        level.SceneObject.CollectInChildren(_gateScan, true);
        for (var i = 0; i < _gateScan.Count; i++)
        {
            var gate = _gateScan[i];
            var partner = gate.GetComponent<GateLink>()?.partner;
            var box = gate.GetComponent<Collider>();
            var other = partner?.GetComponent<Collider>();
            if (partner == null || box == null || other == null || box.Bounds.Center.X > other.Bounds.Center.X) continue;
            var left = box.Bounds;
            var right = other.Bounds;
            _planner.gates.Add(new AutoplayPlanner.GatePair
            {
                Z = MathF.Min(left.Min.Z, right.Min.Z) - AutoplayPlanner.FollowerHalfSize,
                LeftMin = left.Min.X,
                LeftMax = left.Max.X,
                RightMin = right.Min.X,
                RightMax = right.Max.X,
                Left = gate,
                Right = partner,
            });
            laneMin = MathF.Min(laneMin, left.Min.X);
            laneMax = MathF.Max(laneMax, right.Max.X);
        }
        _gateScan.Clear();

        level.SceneObject.CollectInChildren(_colliderScan, true);
        for (var i = 0; i < _colliderScan.Count; i++)
        {
            var collider = _colliderScan[i];
            if (!collider.SceneObject.CompareTag("Wall")) continue;
            var b = collider.Bounds;
            _planner.hazards.Add(new AutoplayPlanner.Hazard
            {
                MinX = b.Min.X, MaxX = b.Max.X, MinZ = b.Min.Z, MaxZ = b.Max.Z, Weight = 1f, IsWall = true,
            });
        }
        _colliderScan.Clear();

        // Rock falls that can drop anything count as a lighter hazard over their whole area, before a rock shows.
        level.SceneObject.CollectInChildren(_rockfallScan, true);
        for (var i = 0; i < _rockfallScan.Count; i++)
        {
            var fall = _rockfallScan[i];
            if (fall.modeSpawn == Rockfall.ModeSpawn.Once && fall.modeTriggering != Rockfall.ModeTriggering.Momentum) continue;
            var min = fall.center - fall.size / 2f;
            var max = fall.center + fall.size / 2f;
            _planner.hazards.Add(new AutoplayPlanner.Hazard
            {
                MinX = min.X, MaxX = max.X, MinZ = min.Z, MaxZ = max.Z, Weight = RockfallWeight,
            });
        }
        _rockfallScan.Clear();
        _shooters.Clear();
        level.SceneObject.CollectInChildren(_shooters, true);

        _planner.laneMin = float.IsInfinity(laneMin) ? -12f : laneMin;
        _planner.laneMax = float.IsInfinity(laneMax) ? 12f : laneMax;
        var hero = PositionSpaceSystem.Instance?.movement;
        var centre = hero?.Transform.Parent?.Position.X ?? 0f;
        var half = hero?.laneHalfWidth ?? float.PositiveInfinity;
        _planner.steerMin = centre - half;
        _planner.steerMax = centre + half;
    }
}
