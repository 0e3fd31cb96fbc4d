/*
 * Checks the switch that activates other objects, either when a tagged object touches it or on a
 * timer. Most tests copy a switch from a template, let it drive counters, and compare how often
 * each counter was activated. Contacts are made by moving a toucher into the switch through the
 * runner scene, which also supplies the host whose frames drive the timer. The last test puts real
 * rockfalls and a hero in place of the counters.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class ActivatorTests : IDisposable
{
    private static readonly Vector3 SwitchAt = new(0f, 0f, 30f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has a scene of its
    /// own.
    /// </summary>
    private readonly RunnerScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Something a switch can drive that counts its activations.</summary>
    private sealed class Counter : Script, IActivator
    {
        public int count;

        public void Activate() => count++;
    }

    private static Counter NewCounter(string name) => new SceneObject(name).AddComponent<Counter>();

    /// <summary>A switch copied into the scene from a template set up with <paramref name="setUp"/>, as a level is.</summary>
    private static Activator Switch(SceneObject[] drives, Action<Activator> setUp)
    {
        // The template is filled in before it is copied, so the copy starts up with its final
        // settings. The copy drives the very objects passed in, which is why a test can read its
        // own counters afterwards.
        var template = ObstacleTemplates.Switch(new Vector3(10f, 4f, 1f));
        template.objectsToActive = drives;
        setUp(template);
        return SceneObject.Instantiate(template.SceneObject, SwitchAt, Quaternion.Identity).GetComponent<Activator>()!;
    }

    /// <summary>
    /// Turns "10,01" into two steps of two flags, where flag n belongs to the n-th driven object.
    /// </summary>
    private static List<List_Ex.ListWrapper<bool>> Steps(string steps)
    {
        var list = new List<List_Ex.ListWrapper<bool>>();
        // Splitting an empty text would give one step without flags; this returns a list without
        // steps instead.
        if (steps.Length == 0) return list;
        foreach (var step in steps.Split(','))
        {
            var flags = new List_Ex.ListWrapper<bool>();
            foreach (var c in step) flags.listWrapper.Add(c == '1');
            list.Add(flags);
        }
        return list;
    }

    // The switch drives counters a and b and a plain object without anything to activate (the third flag).
    [Theory]
    [InlineData("10,01", Activator.ModeTriggering.Trigger, "Player", 3, "2 1")]
    [InlineData("11", Activator.ModeTriggering.Trigger, "Player", 2, "2 2")]
    [InlineData("1", Activator.ModeTriggering.Trigger, "Player", 2, "2 0")]
    [InlineData("001,011", Activator.ModeTriggering.Trigger, "Player", 4, "0 2")]
    [InlineData("", Activator.ModeTriggering.Trigger, "Player", 2, "0 0")]
    [InlineData("10,01", Activator.ModeTriggering.Defult, "Player", 2, "0 0")]
    [InlineData("10,01", Activator.ModeTriggering.Trigger, "Wall", 2, "0 0")]
    public void EachContactOfTheTaggedObjectRunsTheNextStep(string steps, Activator.ModeTriggering mode, string tag, int contacts, string expected)
    {
        // Steps are taken in turn and start over at the end: "10,01" over three contacts runs a,
        // b, a, hence "2 1". A step with fewer flags than objects leaves the rest alone, and a
        // flag on the plain object has no effect.
        var a = NewCounter("A");
        var b = NewCounter("B");
        Switch([a.SceneObject, b.SceneObject, new SceneObject("Plain")], s =>
        {
            s.isActivateSteps = Steps(steps);
            s.modeTriggering = mode;
        });
        // Waits 50 units above the switch, clear of it, so only the touches below make contact.
        var toucher = _game.Toucher(tag, SwitchAt + new Vector3(0f, 50f, 0f));

        for (var i = 0; i < contacts; i++) _game.Touch(toucher, SwitchAt);

        Assert.Equal(expected, $"{a.count} {b.count}");
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    public void ARandomSwitchActivatesThatManyDifferentObjectsPerContact(int countActivate, int perContact)
    {
        // No steps are set here, as a random switch chooses the objects itself.
        var counters = new Counter[5];
        var drives = new SceneObject[5];
        for (var i = 0; i < 5; i++) drives[i] = (counters[i] = NewCounter($"C{i}")).SceneObject;
        var activator = Switch(drives, s =>
        {
            s.isRandom = true;
            s.countActivate = countActivate;
        });
        var toucher = _game.Toucher("Player", SwitchAt + new Vector3(0f, 50f, 0f));

        var before = new int[5];
        for (var contact = 0; contact < 4; contact++)
        {
            for (var i = 0; i < 5; i++) before[i] = counters[i].count;
            _game.Touch(toucher, SwitchAt);
            var activated = 0;
            for (var i = 0; i < 5; i++)
            {
                // An object may be activated at most once per contact, which proves that the
                // chosen ones differ.
                Assert.InRange(counters[i].count - before[i], 0, 1);
                activated += counters[i].count - before[i];
            }
            Assert.Equal(perContact, activated);
        }
        // The limit is written back to the field: asking for 9 out of 5 objects leaves
        // countActivate at 5.
        Assert.Equal(perContact, activator.countActivate);
    }

    // Frames of 0.02 s. The first timed activation comes at once; then each comes once more than 2 s have gathered.
    [Theory]
    [InlineData(Activator.ModeSpawn.Once, "1", 250, 1)]
    [InlineData(Activator.ModeSpawn.Once, "1,1", 250, 2)]
    [InlineData(Activator.ModeSpawn.Stream, "1", 250, 3)]
    [InlineData(Activator.ModeSpawn.Stream, "1", 90, 1)]
    public void ATimedSwitchActivatesEveryCooldownAndAOnceSwitchStopsAfterOnePass(Activator.ModeSpawn mode, string steps, int frames, int expected)
    {
        // 250 frames are 5 s, with room for activations at the start, after 2 s and after 4 s: a
        // Stream makes all 3, while Once with "1,1" ends after its 2 steps. 90 frames are only 1.8
        // s, so just the first one happens.
        var a = NewCounter("A");
        var activator = Switch([a.SceneObject], s =>
        {
            s.modeSpawn = mode;
            s.isActivateSteps = Steps(steps);
        });

        activator.ActivateByTime();
        _game.Host.RunFrames(frames);

        Assert.Equal(expected, a.count);
    }

    [Fact]
    public void ATimedSwitchStopsWhenTheLevelIsLostAndWhenItIsDestroyed()
    {
        var a = NewCounter("A");
        var first = Switch([a.SceneObject], s => { s.modeSpawn = Activator.ModeSpawn.Stream; s.isActivateSteps = Steps("1"); });
        first.ActivateByTime();
        // The first activation has already come, so the count of 1 shows that the lost level
        // stopped the later ones.
        _game.Data.gameState = MainData.GameState.LevelFail;
        _game.Host.RunFrames(250);
        Assert.Equal(1, a.count);

        // Play goes on so that only the destruction can stop the second switch. The total of 2 is
        // one immediate activation from each, so the first switch must not wake up again either.
        _game.Data.gameState = MainData.GameState.PlayingGame;
        var second = Switch([a.SceneObject], s => { s.modeSpawn = Activator.ModeSpawn.Stream; s.isActivateSteps = Steps("1"); });
        second.ActivateByTime();
        SceneObject.Destroy(second.SceneObject);
        _game.Host.RunFrames(250);
        Assert.Equal(2, a.count);
    }

    [Fact]
    public void TheHeroPassingASwitchDropsTheRockFallsOfItsSteps()
    {
        var rock = ObstacleTemplates.Rock(ObstacleTemplates.Smoke());
        // The two rockfalls differ only in triggering mode and place. Both are in the step, and
        // the rocks are counted over the whole scene, so a rock from either one would show.
        var burst = SceneObject.Instantiate(ObstacleTemplates.Rockfall(new Vector3(8f, 2f, 8f), Rockfall.ModeSpawn.Once,
            Rockfall.ModeTriggering.Momentum, 4f, [rock]).SceneObject, new Vector3(0f, 15f, 40f), Quaternion.Identity);
        var dormant = SceneObject.Instantiate(ObstacleTemplates.Rockfall(new Vector3(8f, 2f, 8f), Rockfall.ModeSpawn.Once,
            Rockfall.ModeTriggering.Trigger, 4f, [rock]).SceneObject, new Vector3(0f, 15f, 60f), Quaternion.Identity);
        Switch([burst, dormant], s => s.isActivateSteps = Steps("11"));
        // The hero starts 20 units short of the switch, so nothing may have fallen before the
        // touch.
        var hero = SceneObject.Instantiate(HeroBuilder.Hero().SceneObject, SwitchAt + new Vector3(0f, 0f, -20f), Quaternion.Identity);

        Assert.Equal(0, _game.CountClones("Rock"));
        _game.Touch(hero, SwitchAt);
        Assert.Equal(4, _game.CountClones("Rock"));
    }
}
