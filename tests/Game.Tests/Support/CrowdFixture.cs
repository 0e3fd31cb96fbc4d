using System.Numerics;
using System.Text;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// A headless scene with the game data, the flow controller and a loaded level, and a hero carrying the formation.
/// The follower is a plain object, or with <c>model</c> the game's follower model with its body, ragdoll and effects.
/// </summary>
internal sealed class CrowdFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly Level Level;
    public readonly SceneObject Hero;
    public readonly PositionSpaceSystem Formation;
    public readonly Follower FollowerTemplate;
    public readonly PullObjects SeriesTemplate;
    public readonly FollowerForCamera CameraAnchor;
    public static readonly Vector3 DistanceForOneFollower = new(0f, 0.5f, -1f);

    public CrowdFixture(bool model = false)
    {
        Host = new GameHost(new FixedClock(), seed: 7) { RethrowScriptErrors = true };
        new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();
        Level = new SceneObject("Level").AddComponent<Level>();
        Level.Instance = Level;
        new SceneObject("LevelManager").AddComponent<LevelManager>().currentLevel = Level;

        FollowerTemplate = model ? FollowerModel.Build(Host.Graphics) : PlainFollower();
        SeriesTemplate = CrowdTemplates.Series();

        // The anchor starts before the formation, so its start offset (zero without a target) does not wipe the crowd's share.
        CameraAnchor = new SceneObject("CameraFollow").AddComponent<FollowerForCamera>();

        Hero = new SceneObject("Hero", Level.SceneObject.Scene);
        Hero.Transform.SetParent(Level.Transform, false);
        Hero.AddComponent<Rigidbody>().IsKinematic = true;
        Formation = Hero.AddComponent<PositionSpaceSystem>();
        Formation.startFollower = FollowerTemplate;
        Formation.PullObjects = SeriesTemplate;
        Formation.followerForCamera = CameraAnchor;
        Formation.distanceForOneFollower = DistanceForOneFollower;
    }

    private static Follower PlainFollower()
    {
        var followerObject = SceneObject.CreateTemplate("Follower");
        var follower = followerObject.AddComponent<Follower>();
        var bone = SceneObject.CreateChild("Bone", followerObject.Transform);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        follower.bone = bone.Transform;
        followerObject.AddComponent<Animator>().Controller = FollowerModel.Animations();
        followerObject.AddComponent<AnimController>();
        return follower;
    }

    /// <summary>The progression events so far, as "started:N", "complete" and "failed", without the first frame's start.</summary>
    public string Analytics
    {
        get
        {
            var texts = new List<string>();
            foreach (var e in Host.Analytics.Events)
                if (!e.CompactText.StartsWith("started", StringComparison.Ordinal)) texts.Add(e.CompactText);
            return string.Join(" ", texts);
        }
    }

    public MainData Data => MainData.Instance;

    public GameManager Flow => GameManager.Instance;

    /// <summary>
    /// Adds the game data (unless a test added its own, with its settings) and the flow controller, sets the start crowd
    /// and runs the first frame, in which the formation starts.
    /// </summary>
    public void Start(int startCount)
    {
        if (SceneObject.FindObjectOfType<MainData>() == null) new SceneObject("MainData").AddComponent<MainData>();
        new SceneObject("GameManager").AddComponent<GameManager>();
        Formation.startCount = startCount;
        Host.Step();
    }

    /// <summary>The occupied places of every series in key order, e.g. "0:# 1:#.# 2:.....".</summary>
    public string Layout()
    {
        var keys = new List<int>(Formation.followersDictionary.Keys);
        keys.Sort();
        var text = new StringBuilder();
        foreach (var key in keys)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(key).Append(':');
            foreach (var follower in Formation.followersDictionary[key].followers) text.Append(follower == null ? '.' : '#');
        }
        return text.ToString();
    }

    public Follower At(int series, int place) => Formation.followersDictionary[series].followers[place]!;

    /// <summary>Checks that list, places, locations, count and the wedge geometry agree.</summary>
    public void AssertConsistent()
    {
        var f = Formation;
        var occupied = 0;
        var seen = new HashSet<Follower>();
        foreach (var (key, series) in f.followersDictionary)
        {
            Assert.True(series.IsAlive);
            Assert.Equal($"Followers {key}", series.Name);
            Assert.Same(Hero.Transform, series.Transform.Parent);
            Assert.Equal(new Vector3(0f, 0f, -f.offsetSeries * key), series.Transform.LocalPosition);
            Assert.Equal(2 * key + 1, series.followers.Length);
            for (var place = 0; place < series.followers.Length; place++)
            {
                var follower = series.followers[place];
                if (follower == null) continue;
                occupied++;
                Assert.True(seen.Add(follower));
                Assert.Equal(new Location(key, place), follower.location);
                Assert.Same(series.Transform, follower.Transform.Parent);
                Assert.Equal(new Vector3(f.offsetPlace * (place - key), 0f, 0f), follower.Transform.LocalPosition);
            }
            Assert.DoesNotContain(key, f.keysRemoved);
        }
        Assert.Equal(occupied, f.countFollowers);
        Assert.Equal(DistanceForOneFollower * occupied, CameraAnchor.offsetPosition);
        Assert.Equal(occupied, f.followersList.Count);
        Assert.All(f.followersList, x => Assert.Contains(x, seen));
        Assert.Equal(f.keysRemoved.OrderBy(k => k), f.keysRemoved);
    }

    /// <summary>A static box collider tagged <paramref name="tag"/>, or a static trigger box, centred at a world point.</summary>
    public BoxCollider Box(string name, string tag, Vector3 center, Vector3 size, bool isTrigger = false)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = isTrigger;
        return box;
    }

    /// <summary>Objects in the scene named <paramref name="name"/>.</summary>
    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var t in SceneObject.FindObjectsOfType<Transform>(true))
            if (t.SceneObject.Name == name) found.Add(t.SceneObject);
        return found;
    }

    public void Dispose() => Host.Dispose();
}
