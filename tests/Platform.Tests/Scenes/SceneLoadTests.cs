/*
 * Checks when a scene load takes effect, what the old scene goes through and which objects outlive
 * it. The tests drive TwoScenes, whose host starts in First at index 0 and has Second at index 1.
 * A load call only notes the request: the scenes are swapped at the end of that Step, and the new
 * one wakes in the next, so the number of frames run matters in each test. Journal entries carry
 * the scene name, the number of the build and the hook, as in Second2.Awake for the second build.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class SceneLoadTests : IDisposable
{
    private readonly TwoScenes _game = new();

    public void Dispose() => _game.Dispose();

    private GameHost Host => _game.Host;

    /// <summary>
    /// The third route is static and ignores the host it is handed, so it works only once that host
    /// has been made current.
    /// </summary>
    public static TheoryData<string, Func<GameHost, bool>> LoadsOfTheSecondScene => new()
    {
        { "by index", host => host.LoadScene(1) },
        { "by name", host => host.LoadScene("Second") },
        { "through the scene manager", _ => SceneManager.LoadScene(1) },
    };

    [Theory]
    [MemberData(nameof(LoadsOfTheSecondScene))]
    public void ALoadBuildsTheSceneAtTheEndOfTheFrameInEditModeAndWakesItOnTheNext(string how, Func<GameHost, bool> load)
    {
        // Lets the first scene wake and start, so that its hooks are in the journal before the
        // load.
        Host.Step();
        var first = _game.Root!;
        Host.MakeCurrent();

        Assert.True(load(Host), how);
        // The call has returned true, yet the old scene stays current until the frame ends.
        Assert.Equal("First", Host.Scene.Name);
        Host.Step();

        Assert.False(first.IsAlive);
        Assert.Equal(("Second", 1, false), (Host.Scene.Name, Host.Scene.BuildIndex, Host.Scene.IsPlaying));
        // Update entries are filtered out because only the order of the three starting hooks
        // matters here.
        Assert.Equal(new[] { "First1.Awake", "First1.OnEnable", "First1.Start" }, _game.Journal.Where(j => !j.Contains("Update")).Take(3));
        Assert.DoesNotContain("Second2.Awake", _game.Journal);

        // Cleared so that the first four entries below can come only from the frame that wakes the
        // new scene.
        _game.Journal.Clear();
        Host.Step();
        Assert.True(Host.Scene.IsPlaying);
        // One entry for each of the two builds: both were built while not playing and woken while
        // playing.
        Assert.Equal(new[] { false, false }, _game.PlayingWhileBuilt);
        Assert.Equal(new[] { true, true }, _game.PlayingWhileWoken);
        Assert.Equal(new[] { "Second2.Awake", "Second2.OnEnable", "Second2.Start", "Second2.FixedUpdate" }, _game.Journal.Take(4));
    }

    [Fact]
    public void TheOldSceneRunsItsDisableAndDestroyHooksOnceAndItsBodiesLeaveTheWorld()
    {
        Host.Step();
        Assert.Equal(1, Host.Scene.Physics.BodyCount);
        _game.Journal.Clear();

        Host.LoadScene(1);
        Host.Step();
        // The first step runs the old scene's hooks and builds the new one; the second wakes it
        // and gives its body to the physics world.
        Host.Step();

        Assert.Equal(1, _game.Journal.Count(j => j == "First1.OnDisable"));
        Assert.Equal(1, _game.Journal.Count(j => j == "First1.OnDestroy"));
        // Still 1, where a body left over from the old scene would make it 2.
        Assert.Equal(1, Host.Scene.Physics.BodyCount);
        Assert.Same(_game.Root!.GetComponent<Rigidbody>(), Host.Scene.FindObjectOfType<Rigidbody>());
    }

    [Fact]
    public void LoadingTheSameIndexRebuildsTheSceneFromScratch()
    {
        Host.Step();
        var before = _game.Root!;

        Host.LoadScene(0);
        // One frame to rebuild and one to wake, which is why the start hook of the second build is
        // expected below.
        Host.RunFrames(2);

        var after = _game.Root!;
        Assert.NotSame(before, after);
        Assert.False(before.IsAlive);
        Assert.Equal(2, _game.Builds);
        Assert.Equal("First", Host.Scene.Name);
        Assert.Single(Host.Scene.Roots);
        Assert.Contains("First2.Start", _game.Journal);
    }

    [Fact]
    public void ALoadAskedForTwiceInOneFrameRunsOnce()
    {
        Host.LoadScene(1);
        Host.LoadScene(1);
        // One frame more than a load needs, so a second load left waiting would have had time to
        // run and raise the count.
        Host.RunFrames(3);

        Assert.Equal(2, _game.Builds);
        Assert.Equal("Second", Host.Scene.Name);
    }

    [Fact]
    public void TheLastLoadAskedForInAFrameWins()
    {
        Host.LoadScene(1);
        Host.LoadScene(0);
        Host.RunFrames(2);

        // The build at startup plus one load. Had the replaced request been carried out as well,
        // the count would be 3.
        Assert.Equal(2, _game.Builds);
        Assert.Equal("First", Host.Scene.Name);
    }

    public static TheoryData<string, Func<GameHost, bool>, string> MissingScenes => new()
    {
        { "index", host => host.LoadScene(7), "Cannot load scene 7: no scene has that build index" },
        { "negative index", host => host.LoadScene(-1), "Cannot load scene -1: no scene has that build index" },
        { "name", host => host.LoadScene("Market"), "Cannot load scene 'Market': no scene has that name" },
    };

    [Theory]
    [MemberData(nameof(MissingScenes))]
    public void AMissingSceneLogsAnErrorAndChangesNothing(string what, Func<GameHost, bool> load, string error)
    {
        Host.Step();
        var root = _game.Root!;

        Assert.False(load(Host), what);
        // Two frames are enough for a load to build and wake, so the checks below show that none
        // was left waiting.
        Host.RunFrames(2);

        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text == error);
        Assert.Null(Host.PendingLoad);
        Assert.True(root.IsAlive);
        Assert.Equal(("First", 1), (Host.Scene.Name, _game.Builds));
        Assert.DoesNotContain("First1.OnDisable", _game.Journal);
    }

    [Fact]
    public void ASurvivorKeepsItsRoutineItsReferencesAndItsHooksAcrossTwoLoads()
    {
        var kept = new SceneObject("Kept", Host.Scene);
        var child = SceneObject.CreateChild("Child", kept.Transform);
        var survivor = kept.AddComponent<Survivor>();
        var friendObject = new SceneObject("Friend", Host.Scene);
        var friend = friendObject.AddComponent<Survivor>();
        // These references are compared by identity after the loads, so a survivor that was copied
        // or rebuilt would fail.
        survivor.Child = child;
        survivor.Friend = friend;
        // Only the root is marked; its child is kept along with it.
        SceneObject.DontDestroyOnLoad(kept);
        SceneObject.DontDestroyOnLoad(friendObject);
        Host.RunFrames(2);
        var counted = survivor.Frames;

        Host.LoadScene(1);
        Host.RunFrames(3);
        Host.LoadScene(0);
        Host.RunFrames(3);

        // 3 + 3 frames ran since the count was taken. An exact 6 shows that the frames with a swap
        // neither skip a survivor nor run it twice.
        Assert.Equal(counted + 6, survivor.Frames);
        Assert.Equal(counted + 6, friend.Frames);
        Assert.True(child.IsAlive);
        Assert.Same(child, survivor.Child);
        Assert.Same(friend, survivor.Friend);
        Assert.Equal((0, 0), (survivor.Disables, survivor.Destroys));
        Assert.True(kept.KeepsAcrossLoads);
        Assert.True(child.KeepsAcrossLoads);
        // Kept roots are listed in the order in which they were marked.
        Assert.Equal(new[] { kept, friendObject }, Host.Scene.PersistentRoots);
        Assert.Same(child, Host.Scene.FindObject("Child"));
        Assert.Same(survivor, Host.Scene.FindObjectOfType<Survivor>());
    }

    [Fact]
    public void OnlyARootCanBeKeptAndAKeptObjectParentedIntoTheSceneGoesWithIt()
    {
        var parent = new SceneObject("Parent", Host.Scene);
        var child = SceneObject.CreateChild("Child", parent.Transform);
        // A child cannot be kept by itself, so this call only logs a warning and the object goes
        // with its parent.
        SceneObject.DontDestroyOnLoad(child);
        var kept = new SceneObject("Kept", Host.Scene);
        SceneObject.DontDestroyOnLoad(kept);
        // Moving a kept object under one that belongs to the scene ends its protection, so it is
        // destroyed with the new parent.
        kept.Transform.SetParent(parent.Transform);

        Host.LoadScene(1);
        // One step is enough, because the old scene is destroyed at the end of the frame that
        // asked for the load.
        Host.Step();

        Assert.Contains(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Child' has a parent"));
        Assert.False(child.IsAlive);
        Assert.False(kept.IsAlive);
        Assert.Empty(Host.Scene.PersistentRoots);
    }

    [Fact]
    public void TemplatesMadeForAnOldSceneGoWithIt()
    {
        var template = SceneObject.CreateTemplate("Template");

        Host.LoadScene(1);
        Host.Step();

        Assert.False(template.IsAlive);
        Assert.DoesNotContain(template, Host.Scene.AllLoadedObjects());
    }

    [Fact]
    public void ASceneBuiltByHandPlaysFromTheStart()
    {
        // A host of its own without registered scenes. Its scene has build index -1 and is already
        // playing, so hooks run as soon as a component is added, with no step.
        using var host = new GameHost();
        var recorder = new SceneObject("a", host.Scene).AddComponent(new HookRecorder());

        Assert.True(host.Scene.IsPlaying);
        Assert.Equal(-1, host.Scene.BuildIndex);
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, ((HookRecorder)recorder).Journal);
    }

    [Fact]
    public void TheCatalogueRefusesAnIndexOrNameTakenTwice()
    {
        // The builder does nothing, since these checks concern registration and lookup and build
        // no scene.
        static Action? Nothing(GameHost _) => null;
        // Registered in descending order, while the description below lists them by index.
        var catalogue = new SceneCatalogue().Register(2, "Arena", Nothing).Register(0, "Runner", Nothing);

        Assert.Throws<ArgumentException>(() => catalogue.Register(2, "Other", Nothing));
        Assert.Throws<ArgumentException>(() => catalogue.Register(3, "Arena", Nothing));
        // Names that differ only in case count as the same, because Resolve ignores case and could
        // not tell them apart.
        Assert.Throws<ArgumentException>(() => catalogue.Register(3, "arena", Nothing));
        Assert.Equal("0 Runner, 2 Arena", catalogue.Describe());
        // Resolve takes text and accepts either a build index or a name.
        Assert.Equal("Arena", catalogue.Resolve("2")?.Name);
        Assert.Equal(0, catalogue.Resolve("Runner")?.BuildIndex);
        Assert.Equal(0, catalogue.Resolve("runner")?.BuildIndex);
        // Find compares names exactly, unlike Resolve. Resolve still needs the whole name, so one
        // extra letter finds nothing.
        Assert.Null(catalogue.Find("runner"));
        Assert.Null(catalogue.Resolve("runners"));
    }
}
