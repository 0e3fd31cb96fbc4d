/*
 * Checks what SceneObject.Instantiate carries from a template into a copy. The tests fill the
 * fields of the Links and Kinds scripts on a template, copy it, and compare both sides: references
 * to objects within the copied hierarchy must point at their counterparts in the copy, while
 * references to objects elsewhere stay as they are. Other tests cover the parent and pose given to
 * the copy, and when Awake runs. Objects are made without naming a scene, so the host field has to
 * exist before a test body starts.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class InstantiateTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    [Serializable]
    public sealed class Slot
    {
        public Transform? place;
        public int count;
    }

    /// <summary>
    /// Holds one field for each kind of reference, and counts Awake calls to tell a live copy from
    /// a dormant template.
    /// </summary>
    public sealed class Links : Script
    {
        public Transform? inside;
        public SceneObject? outside;
        public Links? self;
        public List<Transform> list = new();
        public Slot slot = new();
        public Slot[] slots = Array.Empty<Slot>();
        [NonSerialized] public int runtimeOnly;
        public Action? callback;
        public int awakeCount;

        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheHierarchyAndKeepsOthers()
    {
        var outside = new SceneObject("outside");
        var tpl = SceneObject.CreateTemplate("Gate");
        var child = SceneObject.CreateChild("Arm", tpl.Transform);
        var links = tpl.AddComponent<Links>();
        links.inside = child.Transform;
        links.outside = outside;
        links.self = links;
        links.list.Add(child.Transform);
        links.slot.place = child.Transform;
        links.slot.count = 3;
        links.slots = new[] { new Slot { place = tpl.Transform, count = 1 } };
        links.runtimeOnly = 9;
        links.callback = () => { };
        // Attaching a script to a template does not wake it; the same count is checked again after
        // the copy is made.
        Assert.Equal(0, links.awakeCount);

        var copy = SceneObject.Instantiate(tpl);
        var c = copy.GetComponent<Links>()!;
        var copiedArm = copy.Transform.Find("Arm")!;

        Assert.Equal("Gate(Clone)", copy.Name);
        Assert.Equal("Arm", copiedArm.SceneObject.Name);
        Assert.False(copy.IsTemplate);
        // The template's Arm was assigned here, so the copy must hold its own Arm. The object
        // named "outside" is no part of the hierarchy and stays the same instance.
        Assert.Same(copiedArm, c.inside);
        Assert.Same(outside, c.outside);
        Assert.Same(c, c.self);
        Assert.Same(copiedArm, Assert.Single(c.list));
        // Lists and Slot objects are duplicated, not shared, so changing them on the copy leaves
        // the template as it was.
        Assert.NotSame(links.list, c.list);
        Assert.NotSame(links.slot, c.slot);
        Assert.Same(copiedArm, c.slot.place);
        Assert.Equal(3, c.slot.count);
        Assert.Same(copy.Transform, c.slots[0].place);
        // The template holds 9 here, but a field marked NonSerialized starts at its default in the
        // copy. The delegate field is not carried over either.
        Assert.Equal(0, c.runtimeOnly);
        Assert.Null(c.callback);
        Assert.Equal(1, c.awakeCount);
        Assert.Equal(0, links.awakeCount);
        // Remapping must write to the copy only, so the template still points at its own child.
        Assert.Same(links.inside, child.Transform);
    }

    /// <summary>
    /// A value type with a reference inside: copying the bits alone would leave the reference aimed
    /// at the template's child.
    /// </summary>
    public struct Pinned
    {
        public Transform? at;
        public int weight;
    }

    public sealed class Kinds : Script
    {
        /// <summary>
        /// The field is readonly, yet the copy must end up with the same numbers in a list of its
        /// own.
        /// </summary>
        public readonly List<int> fixedList = new();
        public Pinned pinned;
        public Pinned? maybe;
        public SceneObject[] parts = Array.Empty<SceneObject>();
        public List<Slot> shared = new();
        public object? boxed;
        public Transform?[,] grid = new Transform?[0, 0];
        public Vector3 offset;
        public string label = "";
    }

    [Fact]
    public void CopyCarriesEveryKindOfField()
    {
        var outside = new SceneObject("outside");
        var tpl = SceneObject.CreateTemplate("T");
        var arm = SceneObject.CreateChild("Arm", tpl.Transform);
        var kinds = tpl.AddComponent<Kinds>();
        kinds.fixedList.Add(4);
        kinds.pinned = new Pinned { at = arm.Transform, weight = 2 };
        kinds.maybe = new Pinned { at = arm.Transform, weight = 5 };
        // One array mixes an object inside the hierarchy with one outside it, so the choice to
        // remap is made per element.
        kinds.parts = new[] { arm, outside };
        var slot = new Slot { place = arm.Transform, count = 1 };
        // The same Slot is added twice on purpose. The copy must hold one new Slot in both places,
        // not two separate ones, so shared identity survives.
        kinds.shared.Add(slot);
        kinds.shared.Add(slot);
        // The field is declared as object, so only the value's runtime type shows that it is a
        // reference to remap.
        kinds.boxed = arm;
        // A 1 by 2 grid with only cell [0, 1] set checks that the array's shape and the position
        // of its elements are both kept.
        kinds.grid = new Transform?[1, 2];
        kinds.grid[0, 1] = arm.Transform;
        kinds.offset = new Vector3(1, 2, 3);
        kinds.label = "tag";

        var copy = SceneObject.Instantiate(tpl);
        var c = copy.GetComponent<Kinds>()!;
        var copiedArm = copy.Transform.Find("Arm")!;

        Assert.NotSame(kinds.fixedList, c.fixedList);
        Assert.Equal(new[] { 4 }, c.fixedList);
        Assert.Same(copiedArm, c.pinned.at);
        Assert.Equal(2, c.pinned.weight);
        Assert.Same(copiedArm, c.maybe!.Value.at);
        Assert.Equal(5, c.maybe.Value.weight);
        Assert.NotSame(kinds.parts, c.parts);
        Assert.Same(copiedArm.SceneObject, c.parts[0]);
        Assert.Same(outside, c.parts[1]);
        Assert.Equal(2, c.shared.Count);
        Assert.NotSame(slot, c.shared[0]);
        Assert.Same(c.shared[0], c.shared[1]);
        Assert.Same(copiedArm, c.shared[0].place);
        Assert.Same(copiedArm.SceneObject, c.boxed);
        Assert.NotSame(kinds.grid, c.grid);
        Assert.Equal(2, c.grid.GetLength(1));
        Assert.Same(copiedArm, c.grid[0, 1]);
        Assert.Equal(new Vector3(1, 2, 3), c.offset);
        Assert.Equal("tag", c.label);
        Assert.Same(arm.Transform, kinds.pinned.at);
    }

    [Fact]
    public void CopyTakesParentAndPose()
    {
        var parent = new SceneObject("level");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var tpl = SceneObject.CreateTemplate("Rock");
        tpl.Transform.LocalScale = new Vector3(2, 2, 2);

        // The given position is in world space: under a parent at x = 10 the copy still stands at
        // x = 1, which makes its local x -9.
        var atPose = SceneObject.Instantiate(tpl, new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, atPose.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), atPose.Transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), atPose.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), atPose.Transform.LocalScale);

        // With only a parent given, the template's local pose is kept, so a template at its origin
        // lands on the parent at (10, 0, 0).
        var local = SceneObject.Instantiate(tpl, parent.Transform);
        Assert.Equal(new Vector3(10, 0, 0), local.Transform.Position);

        // Destroy takes effect during the next step and takes the copy along as a child. The
        // template is no part of that hierarchy and survives.
        SceneObject.Destroy(parent);
        _host.Step();
        Assert.False(atPose.IsAlive);
        Assert.True(tpl.IsAlive);
    }

    [Fact]
    public void InactiveTemplateChildStaysInactiveInTheCopy()
    {
        var tpl = SceneObject.CreateTemplate("T");
        var off = SceneObject.CreateChild("Off", tpl.Transform);
        // Only the child is switched off. The copy's root is active, so switching the copied child
        // on is enough to make it active in the hierarchy.
        off.SetActive(false);
        var links = off.AddComponent<Links>();

        var copy = SceneObject.Instantiate(tpl);
        var offCopy = copy.Transform.Find("Off")!.SceneObject;
        Assert.False(offCopy.ActiveInHierarchy);
        Assert.Equal(0, offCopy.GetComponent<Links>()!.awakeCount);
        // Awake runs inside this call, with no step of the host, and only on the copy.
        offCopy.SetActive(true);
        Assert.Equal(1, offCopy.GetComponent<Links>()!.awakeCount);
        Assert.Equal(0, links.awakeCount);
    }
}
