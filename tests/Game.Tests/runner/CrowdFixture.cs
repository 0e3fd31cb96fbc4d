/*
 * Builds the smallest scene in which the crowd formation can run: a host on a fixed clock, a hero
 * carrying the formation, and templates for followers and series. A test constructs it, may adjust
 * the formation, then calls Start, which sets the crowd size and runs the first frame. After that
 * it changes the crowd and uses Layout, At and AssertConsistent to read or verify the result.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;
using System.Text;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A headless scene with a hero carrying the formation and a follower template made of plain objects.</summary>
internal sealed class CrowdFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly SceneObject Hero;
    public readonly PositionSpaceSystem Formation;
    public readonly Follower FollowerTemplate;
    public readonly PullObjects SeriesTemplate;
    public readonly FollowerForCamera CameraAnchor;
    /// <summary>
    /// The share each follower adds to the camera anchor's offset: four followers move it to (0, 2,
    /// -4).
    /// </summary>
    public static readonly Vector3 DistanceForOneFollower = new(0f, 0.5f, -1f);

    /// <summary>The follower's animator parameters: one bool per shown state and the steering lean.</summary>
    public static readonly AnimatorController FollowerAnimations = MakeFollowerAnimations();

    public CrowdFixture()
    {
        // Script exceptions are rethrown, so an error inside a component fails the test that
        // caused it.
        Host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };

        var followerObject = SceneObject.CreateTemplate("Follower");
        FollowerTemplate = followerObject.AddComponent<Follower>();
        var bone = SceneObject.CreateChild("Bone", followerObject.Transform);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        FollowerTemplate.bone = bone.Transform;
        followerObject.AddComponent<Animator>().Controller = FollowerAnimations;
        followerObject.AddComponent<AnimController>();

        SeriesTemplate = SceneObject.CreateTemplate("Series").AddComponent<PullObjects>();

        // The anchor starts before the formation, so its start offset (zero without a target) does not wipe the crowd's share.
        CameraAnchor = new SceneObject("CameraFollow").AddComponent<FollowerForCamera>();

        Hero = new SceneObject("Hero");
        Formation = Hero.AddComponent<PositionSpaceSystem>();
        Formation.startFollower = FollowerTemplate;
        Formation.PullObjects = SeriesTemplate;
        Formation.followerForCamera = CameraAnchor;
        Formation.distanceForOneFollower = DistanceForOneFollower;
    }

    /// <summary>Sets the start crowd and runs the first frame, in which the formation starts.</summary>
    public void Start(int startCount)
    {
        // The count has to be in place before the step, because the formation creates its start
        // crowd in that first frame.
        Formation.startCount = startCount;
        Host.Step();
    }

    /// <summary>The occupied places of every series in key order, e.g. "0:# 1:#.# 2:.....".</summary>
    public string Layout()
    {
        // Dictionary keys come in no promised order, so they are sorted to make the text
        // comparable.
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

    /// <summary>
    /// Places count from 0 across the series, so At(1, 0) is one end of the second row. An empty
    /// place comes back as null in spite of the return type.
    /// </summary>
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
            // Each series hangs under the hero, offsetSeries further back per key, with series 0
            // at the hero's own position.
            Assert.Equal(new Vector3(0f, 0f, -f.offsetSeries * key), series.Transform.LocalPosition);
            // Rows widen by two places each: series 0 has 1 place, series 1 has 3 and series 2 has
            // 5.
            Assert.Equal(2 * key + 1, series.followers.Length);
            for (var place = 0; place < series.followers.Length; place++)
            {
                var follower = series.followers[place];
                if (follower == null) continue;
                occupied++;
                // Add returns false for a follower already met, so one standing in two places
                // fails here.
                Assert.True(seen.Add(follower));
                Assert.Equal(new Location(key, place), follower.location);
                Assert.Same(series.Transform, follower.Transform.Parent);
                // Subtracting the key centres the row: in series 2, places 0 to 4 lie at -2 to 2
                // times offsetPlace.
                Assert.Equal(new Vector3(f.offsetPlace * (place - key), 0f, 0f), follower.Transform.LocalPosition);
            }
            // A series in the dictionary must not also be listed as removed.
            Assert.DoesNotContain(key, f.keysRemoved);
        }
        Assert.Equal(occupied, f.countFollowers);
        // The camera offset must follow the occupied places exactly, so a gain or loss that skips
        // the camera shows up here.
        Assert.Equal(DistanceForOneFollower * occupied, CameraAnchor.offsetPosition);
        Assert.Equal(occupied, f.followersList.Count);
        // The list must be as long as the number of occupied places and hold followers found in
        // them. Its order is not checked.
        Assert.All(f.followersList, x => Assert.Contains(x, seen));
        // The removed keys must be kept in ascending order.
        Assert.Equal(f.keysRemoved.OrderBy(k => k), f.keysRemoved);
    }

    private static AnimatorController MakeFollowerAnimations()
    {
        var controller = new AnimatorController("Follower");
        foreach (var name in new[] { "Idle", "Run", "Jump", "Crashed", "Finished" })
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        controller.AddParameter("Direction", AnimatorControllerParameterType.Float);
        controller.AddState("Idle");
        return controller;
    }

    public void Dispose() => Host.Dispose();
}
