/*
 * Checks that CopyReserve makes copies of a template ahead of time and hands them out as if they
 * had just been instantiated. Fill makes the copies, which stay out of scene searches, physics and
 * script calls until Take wakes one and places it under a parent or at the root. HookRecorder
 * journals show which script hooks ran, and a fresh copy serves as the measure for a taken one.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class CopyReserveTests : IDisposable
{
    private readonly GameHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>A tagged body with a recorder on it and on its child.</summary>
    private static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("Member");
        template.Tag = "Member";
        template.AddComponent(new HookRecorder { Label = "root" });
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<BoxCollider>();
        SceneObject.CreateChild("Arm", template.Transform).AddComponent(new HookRecorder { Label = "arm" });
        return template;
    }

    /// <summary>
    /// Entries are joined recorder by recorder, so the text shows the order of hooks within each
    /// object but not how the calls on root and arm interleaved.
    /// </summary>
    private static string Journal(SceneObject copy) =>
        string.Join(" ", copy.GetComponentsInChildren<HookRecorder>().SelectMany(r => r.Journal));

    [Fact]
    public void AReservedCopyIsSeenByNothingUntilTakenAndThenWakesAndRunsAsAFreshCopy()
    {
        var scene = _host.Scene;
        var template = Template();
        var crowd = new SceneObject("Crowd");
        var loaded = scene.AllLoadedObjects().Count();
        var reserve = new CopyReserve(template);

        Assert.Equal(2, reserve.Fill(2));
        // The argument is the number that should be waiting, not the number to add, so a full
        // reserve makes none and returns 0.
        Assert.Equal(0, reserve.Fill(2));
        // A step runs while the copies wait, so one that was already live would show up in the
        // checks below.
        _host.Step();

        Assert.Equal(2, reserve.Count);
        Assert.Null(scene.FindWithTag("Member"));
        Assert.Null(scene.FindObject("Arm"));
        Assert.Empty(scene.FindObjectsOfType<HookRecorder>(true));
        Assert.Equal(loaded, scene.AllLoadedObjects().Count());
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
        Assert.Empty(template.GetComponent<HookRecorder>()!.Journal);

        var fresh = SceneObject.Instantiate(template, crowd.Transform);
        var taken = reserve.Take(crowd.Transform);

        Assert.Equal(1, reserve.Count);
        Assert.Equal("root.Awake root.OnEnable arm.Awake arm.OnEnable", Journal(taken));
        Assert.Equal(Journal(fresh), Journal(taken));
        Assert.Equal(fresh.Name, taken.Name);
        Assert.Same(crowd.Transform, taken.Transform.Parent);
        Assert.False(taken.IsTemplate);
        // The fresh copy was placed under the crowd first, so the taken one is the child at index
        // 1.
        Assert.Same(taken, crowd.Transform.GetChild(1).SceneObject);
        // Two live copies with two recorders each make four. Each copy is also two objects, root
        // and arm, which gives the four extra loaded objects.
        Assert.Equal(4, scene.FindObjectsOfType<HookRecorder>().Length);
        Assert.Equal(loaded + 4, scene.AllLoadedObjects().Count());
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Equal(2, scene.Physics.ColliderCount);

        _host.Step();
        Assert.Equal(Journal(fresh), Journal(taken));
        Assert.Contains("root.Start root.FixedUpdate", Journal(taken));
        Assert.Equal(fresh.Transform.Position, taken.Transform.Position);
    }

    /// <summary>
    /// Each entry brings the reserve into a state and returns how many copies are then waiting,
    /// from which the test works out the count after Take.
    /// </summary>
    public static TheoryData<string, Func<CopyReserve, int>> Reserves => new()
    {
        { "filled", r => r.Fill(1) },
        { "empty", _ => 0 },
        { "cleared", r => { r.Fill(3); r.Clear(); return 0; } },
    };

    [Theory]
    [MemberData(nameof(Reserves))]
    public void ATakenCopyWithoutAParentIsARootOfTheSceneWhetherReservedOrFresh(string _, Func<CopyReserve, int> prepare)
    {
        var reserve = new CopyReserve(Template());
        var waiting = prepare(reserve);

        // With nothing waiting, Take makes a copy on the spot, so the caller gets a live object in
        // all three cases.
        var taken = reserve.Take(null);

        Assert.Equal(Math.Max(0, waiting - 1), reserve.Count);
        Assert.Contains(taken, _host.Scene.Roots);
        Assert.Same(taken, _host.Scene.FindWithTag("Member"));
        Assert.Equal("root.Awake root.OnEnable arm.Awake arm.OnEnable", Journal(taken));
    }

    [Fact]
    public void AReservedCopyIsFoundByItsTypesInASceneThatNeverHeldThem()
    {
        using var other = PhysicsScene.Host();
        var template = Template();
        // The template was built while the other host was current. Switching back only now leaves
        // this scene without objects of these types until the reserved copy is taken.
        _host.MakeCurrent();
        var reserve = new CopyReserve(template);
        reserve.Fill(2);
        Assert.Null(_host.Scene.FindObjectOfType<HookRecorder>());

        var taken = reserve.Take(null);

        Assert.Same(taken.GetComponent<HookRecorder>(), _host.Scene.FindObjectOfType<HookRecorder>());
        Assert.Same(taken.GetComponent<Rigidbody>(), _host.Scene.FindObjectOfType<Rigidbody>());
    }

    [Fact]
    public void ARefilledReserveHandsOutItsOldestCopiesFirstAndTopsUpOnlyWhatWasTaken()
    {
        var template = Template();
        var reserve = new CopyReserve(template);
        // Copies take their name from the template when Fill makes them, so renaming it between
        // fills marks which batch a copy came from.
        template.Name = "First";
        Assert.Equal(6, reserve.Fill(6));
        var names = new List<string> { reserve.Take(null).Name, reserve.Take(null).Name };
        template.Name = "Second";

        Assert.Equal(2, reserve.Fill(6));
        Assert.Equal(6, reserve.Count);
        // Seven are taken from six: four "First", two "Second", and one made on the spot, also
        // "Second". With the two taken earlier that makes six and three.
        for (var i = 0; i < 7; i++) names.Add(reserve.Take(null).Name);

        Assert.Equal(0, reserve.Count);
        Assert.Equal([.. Enumerable.Repeat("First(Clone)", 6), .. Enumerable.Repeat("Second(Clone)", 3)], names);
        // Each copy carries two recorders, so half their number is the number of copies.
        Assert.Equal(9, _host.Scene.FindObjectsOfType<HookRecorder>().Length / 2);
    }

    [Fact]
    public void AReserveOfADestroyedTemplateMakesNoCopies()
    {
        var template = Template();
        var reserve = new CopyReserve(template);
        SceneObject.DestroyImmediate(template);

        // The reserve outlives its template, and filling it must then return 0 instead of
        // throwing.
        Assert.Equal(0, reserve.Fill(5));
        Assert.Equal(0, reserve.Count);
    }
}
