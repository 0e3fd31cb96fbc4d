using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Watches the game and keeps one record per level played: which template and counter it was, the crowd after each gate
/// pair, how many reached the finish, how it ended and how many frames it took. A restart counts as a new level played.
/// It only reads the scene, so it serves a person's game and the autoplay bot alike. It looks late in the frame, after the
/// routines, so a state set by a delayed action is seen in the frame it is set.
/// </summary>
public class LevelRunRecorder : Script
{
    public enum Result
    {
        unfinished = 0,
        won = 1,
        lost = 2,
    }

    /// <summary>One level played.</summary>
    public sealed class LevelRun
    {
        public int index;
        public int counter;
        public Result result;
        public readonly List<int> crowdAfterGates = new();
        public int finishCount;
        public int frames;

        /// <summary>Frames of the flight (the game state <see cref="MainData.GameState.PlayingGame"/>).</summary>
        public int flightFrames;

        /// <summary>Flight frames in which at least one living follower stood inside the main camera's view.</summary>
        public int crowdInViewFrames;

        /// <summary>Share of the flight frames that showed a living follower, 1 when there was no flight.</summary>
        public double crowdInView => flightFrames == 0 ? 1.0 : (double)crowdInViewFrames / flightFrames;
    }

    /// <summary>The levels played so far, the one in progress last.</summary>
    public readonly List<LevelRun> runs = new();

    [NonSerialized] private readonly List<Multiplier> _scan = new();
    [NonSerialized] private readonly List<GatePair> _pairs = new();
    [NonSerialized] private Level? _level;
    [NonSerialized] private LevelRun? _current;

    /// <summary>The record of the level now loaded, or null between levels.</summary>
    public LevelRun? Current => _current;

    protected override void LateUpdate()
    {
        var level = Level.Instance;
        if (level != _level)
        {
            _level = level;
            _current = null;
            if (level != null) Begin(level);
        }
        if (_current == null || _current.result != Result.unfinished) return;

        _current.frames++;
        var crowd = PositionSpaceSystem.Instance;
        var count = crowd != null ? crowd.countFollowers : 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Used || !(pair.A.IsUsedUp || (pair.B != null && pair.B.IsUsedUp))) continue;
            pair.Used = true;
            _pairs[i] = pair;
            _current.crowdAfterGates.Add(count);
        }

        var state = MainData.Instance.gameState;
        if (state == MainData.GameState.PlayingGame)
        {
            _current.flightFrames++;
            if (crowd != null && AnyInView(crowd.followersList, Camera.Main)) _current.crowdInViewFrames++;
        }
        if (state == MainData.GameState.LevelComplete)
        {
            _current.result = Result.won;
            _current.finishCount = count;
        }
        else if (state == MainData.GameState.LevelFail)
        {
            _current.result = Result.lost;
        }
    }

    /// <summary>Whether any of <paramref name="followers"/> stands inside the view of <paramref name="camera"/>.</summary>
    public static bool AnyInView(List<Follower> followers, Camera? camera)
    {
        if (camera == null || !camera.SceneObject.ActiveInHierarchy) return false;
        for (var i = 0; i < followers.Count; i++)
        {
            var follower = followers[i];
            if (!follower.IsAlive) continue;
            var at = camera.WorldToViewportPoint(follower.Transform.Position);
            if (at.Z > camera.NearClipPlane && at.Z < camera.FarClipPlane && at.X >= 0f && at.X <= 1f && at.Y >= 0f && at.Y <= 1f)
                return true;
        }
        return false;
    }

    private void Begin(Level level)
    {
        var manager = LevelManager.Instance;
        _current = new LevelRun
        {
            index = manager != null ? manager.currentIndex : -1,
            counter = MainData.Instance.currentLevel,
        };
        runs.Add(_current);

        _pairs.Clear();
        level.SceneObject.CollectInChildren(_scan, true);
        for (var i = 0; i < _scan.Count; i++)
        {
            var gate = _scan[i];
            var partner = gate.GetComponent<GateLink>()?.partner;
            if (partner != null && Paired(partner)) continue;
            _pairs.Add(new GatePair { A = gate, B = partner });
        }
        _scan.Clear();
    }

    private bool Paired(Multiplier gate)
    {
        for (var i = 0; i < _pairs.Count; i++)
            if (_pairs[i].A == gate || _pairs[i].B == gate) return true;
        return false;
    }

    private struct GatePair
    {
        public Multiplier A;
        public Multiplier? B;
        public bool Used;
    }
}
