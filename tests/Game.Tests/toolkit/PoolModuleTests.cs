/*
 * Checks PoolModule, which hands out copies of registered templates by object or by name and takes
 * them back for reuse. Its calls are static and its registrations outlive a single test, so the
 * constructor and Dispose both clear it around every test. The constructor registers one template,
 * Coin, which the smaller tests borrow from, while misuse is run through a table of cases that
 * look for an error line. The last test runs a whole game to see the pool bound the number of
 * rocks.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class PoolModuleTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(), seed: 5) { RethrowScriptErrors = true };
    private readonly SceneObject _template;

    public PoolModuleTests()
    {
        // A Coin left registered by an earlier test would make the registration below fail as a
        // duplicate, so the pool is emptied first.
        PoolModule.Clear(false);
        _template = SceneObject.CreateTemplate("Coin");
        PoolModule.RegisterPrefab(_template);
    }

    public void Dispose()
    {
        // The pool is emptied while the host its copies belong to is still there.
        PoolModule.Clear(false);
        _host.Dispose();
    }

    private bool Logged(string text) => _host.LogCapture.Contains(LogLevel.Error, text);

    [Fact]
    public void GivenBackCopiesComeOutFirstInFirstOutBeforeANewOneByEitherName()
    {
        var a = PoolModule.Get(_template)!;
        var b = PoolModule.Get("Coin(Clone)")!;
        Assert.Equal(("Coin(Clone)", "Coin(Clone)"), (a.Name, b.Name));
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Null(a.Transform.Parent);

        PoolModule.Pool(a);
        PoolModule.Pool(b);
        Assert.False(a.ActiveSelf || b.ActiveSelf);

        // The plain name and the name with the (Clone) postfix reach the same queue: a went in
        // first and comes out first, then b.
        Assert.Same(a, PoolModule.Get("Coin"));
        Assert.Same(b, PoolModule.Get("Coin(Clone)"));
        // The queue is empty by now, so this call has to make a third copy.
        var fresh = PoolModule.Get(_template)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.True(a.ActiveSelf && b.ActiveSelf && fresh.ActiveSelf);
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ACopyDestroyedWhileItWaitedIsPassedOver()
    {
        var a = PoolModule.Get(_template)!;
        var b = PoolModule.Get(_template)!;
        PoolModule.Pool(a);
        PoolModule.Pool(b);
        // The destroyed copy stands at the head of the queue, so the next call must step over it
        // to reach b, and the one after finds nothing waiting and makes a live copy.
        SceneObject.DestroyImmediate(a);

        Assert.Same(b, PoolModule.Get(_template));
        Assert.True(PoolModule.Get(_template)!.IsAlive);
    }

    /// <summary>
    /// One wrong use of the pool: Act does it, Error is a part of the line it must log, and Check
    /// looks at the state afterwards. Both actions receive the registered template.
    /// </summary>
    public sealed record MisuseCase(string Name, Action<SceneObject> Act, string Error, Action<SceneObject> Check)
    {
        /// <summary>
        /// A record would otherwise print its members, delegates included, as the name of the test
        /// case.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<MisuseCase> MisuseCases => new()
    {
        new("a renamed copy given back", template =>
            {
                var copy = PoolModule.Get(template)!;
                // A returned copy is matched to its template by its current name, so after the
                // rename no registration fits and the copy is left active.
                copy.Name = "Renamed";
                PoolModule.Pool(copy);
                Assert.True(copy.ActiveSelf, "the copy stays as it was");
            }, "Please Register(Renamed) prefab before use it in pool system", _ => { }),
        new("a name never registered", _ => Assert.Null(PoolModule.Get("Gem")), "Please Register(Gem(Clone)) prefab before use it in pool system", _ => { }),
        new("a copy registered as a template", template =>
            {
                // Instantiate appends (Clone) to the name, and registration refuses that postfix,
                // so a lookup under the doubled name finds nothing.
                var copy = SceneObject.Instantiate(template);
                PoolModule.RegisterPrefab(copy);
                Assert.Null(PoolModule.Get("Coin(Clone)(Clone)"));
            }, "Make sure you are adding prefab without (Clone) postfix here. What was passed: Coin(Clone)", _ => { }),
        new("a second template of one name", _ => PoolModule.RegisterPrefab(SceneObject.CreateTemplate("Coin")),
            "is registered already", template => Assert.True(PoolModule.IsRegistered(template), "the first registration stays")),
        new("a pool cleared without its copies", template =>
            {
                var copy = PoolModule.Get(template)!;
                PoolModule.Pool(copy);
                // Clearing drops the registration along with the queue, which is why the lookup by
                // name then fails too; false leaves the queued copy alive.
                PoolModule.Clear(false);
                Assert.True(copy.IsAlive, "the copy stays, inactive and forgotten");
                Assert.False(copy.ActiveSelf);
                Assert.Null(PoolModule.Get("Coin"));
            }, "Please Register(Coin(Clone)) prefab before use it in pool system", _ => { }),
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void MisuseIsAnErrorLineAndChangesNothingElse(MisuseCase c)
    {
        c.Act(_template);

        Assert.True(Logged(c.Error), "no line: " + c.Error);
        c.Check(_template);
    }

    [Fact]
    public void ClearingWithTheCopiesDestroysTheQueuedOnes()
    {
        // One copy is returned and one stays lent out: the pool destroys what waits in its queue,
        // and the lent copy is beyond its reach.
        var queued = PoolModule.Get(_template)!;
        var lent = PoolModule.Get(_template)!;
        PoolModule.Pool(queued);

        PoolModule.Clear(true);
        // A step passes before the check so that destruction put off to the end of a frame has
        // taken place.
        _host.Step();

        Assert.False(queued.IsAlive);
        Assert.True(lent.IsAlive);
    }

    [Fact]
    public void AStreamOfRocksInTheGameLendsTheSameRocksOverAndOver()
    {
        using var game = new TestGame();
        game.Host.Step();
        var level = LevelManager.Instance!.currentLevel!;
        var fall = ObstacleTemplates.Rockfall(new Vector3(6f, 2f, 4f), Rockfall.ModeSpawn.Stream, Rockfall.ModeTriggering.Trigger, 5f,
            game.Scene.Templates.Rocks);
        var area = SceneObject.Instantiate(fall.SceneObject, new Vector3(0f, 30f, 400f), Quaternion.Identity, level.Transform).GetComponent<Rockfall>()!;

        area.Activate();
        game.RunSeconds(26);

        // About 118 rocks have fallen (one each 0.22 s), some 23 of them within the last five seconds: only enough copies
        // for a five-second stretch of each kind were ever made.
        var rocks = SceneObject.FindObjectsOfType<Rock>(includeInactive: true);
        // Inactive rocks count here, so this is the number ever made and kept. The upper bound
        // leaves room above 23 because boulders and rocks wait in separate queues, and one kind
        // cannot stand in for the other.
        Assert.InRange(rocks.Length, 23, 40);
        // Without the inactive ones this counts the rocks now in play: 5 s at one each 0.22 s is
        // about 22.7.
        Assert.InRange(SceneObject.FindObjectsOfType<Rock>().Length, 21, 24);
        Assert.All(rocks, r => Assert.Same(level.Transform, r.Transform.Parent));
        Assert.Contains(rocks, r => r.Name == "Boulder(Clone)");
        Assert.Contains(rocks, r => r.Name == "Rock(Clone)");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
