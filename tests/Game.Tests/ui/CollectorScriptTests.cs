/*
 * Checks what a CollectorScript registry finds by name, by type and under a given root or parent,
 * and what its fill methods do to fields that are empty, live or destroyed. The constructor builds
 * a scene, adds the registry, which takes a snapshot, and then changes the scene, so a case can
 * tell the snapshot from the present state. The theory runs a case's delegate on its own instance,
 * turns what was found into hierarchy paths and compares these, with the number of hints logged,
 * to one expected string. Dispose must follow, because the debug flag is static.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class CollectorScriptTests : IDisposable
{
    /// <summary>
    /// Matched as a substring of the captured log lines. If the registry's wording changes, the
    /// count falls to 0 and the cases that expect one or two hints fail.
    /// </summary>
    private const string Hint = "Probably you must Re-initialize Collector through context menu";

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly SceneObject _gone;
    private readonly SceneObject _renamed;
    private readonly SceneObject _hidden;
    private CollectorScript _registry;

    // Canvas/PanelA/Button and Canvas/PanelB/Button share a name; Hidden is inactive; Template/Button is a template;
    // Secret carries a hide flag. After the scan: Late is created, Before is renamed After, Gone is destroyed.
    public CollectorScriptTests()
    {
        // Static, so it outlives this instance; Dispose sets it back to false.
        CollectorScript.isDebug = true;
        var canvas = new SceneObject("Canvas");
        // The order matters: a single lookup of "Button" is expected to give the one under PanelA,
        // and the list lookups give PanelA, PanelB, Template.
        foreach (var panel in new[] { "PanelA", "PanelB" })
        {
            var p = SceneObject.CreateChild(panel, canvas.Transform);
            SceneObject.CreateChild("Button", p.Transform, useRectTransform: true).AddComponent<Image>();
        }
        _hidden = new SceneObject("Hidden");
        _hidden.AddComponent<Toggle>();
        _hidden.SetActive(false);
        var template = SceneObject.CreateTemplate("Template");
        SceneObject.CreateChild("Button", template.Transform, useRectTransform: true).AddComponent<Image>();
        new SceneObject("Secret") { HideFlags = HideFlags.HideInHierarchy };
        _renamed = new SceneObject("Before");
        _gone = new SceneObject("Gone");
        // Adding the component takes the snapshot. Whatever should be in it must be made above
        // this line, and the three changes below must stay after it.
        _registry = new SceneObject("Registry").AddComponent<CollectorScript>();

        new SceneObject("Late");
        _renamed.Name = "After";
        SceneObject.DestroyImmediate(_gone);
    }

    public void Dispose()
    {
        CollectorScript.isDebug = false;
        _host.Dispose();
    }

    /// <summary>A lookup or fill on the registry (<c>t</c> is the test with its scene) and the paths it should give.</summary>
    public sealed record LookupCase(string Name, Func<CollectorScriptTests, string> Run, string Expected)
    {
        /// <summary>
        /// The text a record generates would list every property; the name alone labels the case in
        /// the test runner.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// An expected string is a path, or several joined by commas, and is empty when nothing is
    /// found. A suffix " hints n" also fixes the number of hints: an empty path with one hint reads
    /// " hints 1". Without the suffix, no hint may be logged. The delegates run inside the test, so
    /// each works on that test's fresh scene.
    /// </summary>
    public static TheoryData<LookupCase> Cases => new()
    {
        new("by name", t => Path(t._registry.GetSceneGameObject("Button")), "Canvas/PanelA/Button"),
        new("all by name", t => Paths(t._registry.GetSceneGameObjects("Button")), "Canvas/PanelA/Button, Canvas/PanelB/Button, Template/Button hints 0"),
        new("by name, root and parent", t => Path(t._registry.GetSceneGameObject("Button", "Canvas", "PanelB")), "Canvas/PanelB/Button"),
        new("by name, root and parent of a root object", t => Path(t._registry.GetSceneGameObject("Canvas", "Canvas", "Canvas")), " hints 1"),
        new("inactive by name", t => Path(t._registry.GetSceneGameObject("Hidden")), "Hidden"),
        new("inactive by type", t => Path(t._registry.GetSceneGameObject<Toggle>()?.SceneObject), "Hidden"),
        new("template by name", t => Path(t._registry.GetSceneGameObject("Template")), " hints 1"),
        new("template by fragment", t => Paths(t._registry.GetSceneGameObjectsNameContain("Templ")), "Template"),
        new("template by root fill", t =>
        {
            // Three objects are named Button, and the root name picks the one in the template,
            // which the single lookup by name passes over.
            Image? image = null;
            t._registry.InitPropertyWhereRootIs(ref image, "Button", "Template");
            return Path(image?.SceneObject);
        }, "Template/Button"),
        new("hide flags by name", t => Path(t._registry.GetSceneGameObject("Secret")), " hints 1"),
        new("hide flags by fragment", t => Paths(t._registry.GetSceneGameObjectsNameContain("Secr")), ""),
        new("created after the scan", t => Path(t._registry.GetSceneGameObject("Late")), " hints 1"),
        new("created after the scan, rescanned", t => Path(Rescanned(t).GetSceneGameObject("Late")), "Late"),
        new("renamed: former name", t => Path(t._registry.GetSceneGameObject("Before")), "After"),
        new("renamed: new name", t => Path(t._registry.GetSceneGameObject("After")), " hints 1"),
        new("renamed: new name, rescanned", t => Path(Rescanned(t).GetSceneGameObject("After")), "After"),
        new("renamed: former name, rescanned", t => Path(Rescanned(t).GetSceneGameObject("Before")), " hints 1"),
        new("fill keeps a live field", t =>
        {
            // Inactive but alive, so the fill must leave it; an overwritten field would give
            // "Canvas/PanelA/Button".
            SceneObject? obj = t._hidden;
            t._registry.InitProperty(ref obj, "Button");
            return Path(obj);
        }, "Hidden"),
        new("fill refills a destroyed field", t =>
        {
            // The variable holds a reference, but its object was destroyed in the constructor. The
            // fill has to treat such a field as empty.
            SceneObject? obj = t._gone;
            t._registry.InitProperty(ref obj, "Button");
            return Path(obj);
        }, "Canvas/PanelA/Button"),
        new("typed fill keeps a live field", t =>
        {
            var toggle = t._hidden.GetComponent<Toggle>();
            t._registry.InitProperty(ref toggle, "Button");
            return Path(toggle?.SceneObject) + (t.Logged("Already initialized property didnt inited") ? " logged kept" : "");
        }, "Hidden logged kept"),
        new("typed fill of a missing name", t =>
        {
            // The typed fill logs two hints for a missing name, where a plain lookup logs one.
            Image? image = null;
            t._registry.InitProperty(ref image, "Missing");
            return Path(image?.SceneObject);
        }, " hints 2"),
        new("parent fill", t =>
        {
            Image? image = null;
            t._registry.InitPropertyWhereAnyParentIs(ref image, "Button", "PanelB");
            return Path(image?.SceneObject);
        }, "Canvas/PanelB/Button"),
        new("parent fill under other parents only", t =>
        {
            // The object is destroyed first, so the fill cannot keep the field for being alive. No
            // Button has a parent called Nowhere, so none may be put in its place, and no hint is
            // expected.
            var hidden = t._hidden;
            SceneObject? obj = hidden;
            SceneObject.DestroyImmediate(hidden);
            t._registry.InitPropertyWhereAnyParentIs(ref obj, "Button", "Nowhere");
            return obj == hidden ? "Hidden" : Path(obj);
        }, "Hidden"),
        new("parent fill of a component the object lacks", t =>
        {
            // The Button under PanelA is found but carries an Image and no Toggle, so the field
            // stays empty and one hint is logged.
            Toggle? toggle = null;
            t._registry.InitPropertyWhereAnyParentIs(ref toggle, "Button", "PanelA");
            return Path(toggle?.SceneObject);
        }, " hints 1"),
        new("all under an ancestor fragment", t => Paths(t._registry.FindAllWhereAnyParentIs("Button", "an")), "Canvas/PanelA/Button, Canvas/PanelB/Button"),
        new("all under any ancestor", t => Paths(t._registry.FindAllWhereAnyParentIs("Button", "")), "Canvas/PanelA/Button, Canvas/PanelB/Button, Template/Button"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LookupsAndFillsFollowTheSnapshot(LookupCase lookup)
    {
        // The lookup must run before the hints are counted, since the count reads the log as it
        // stands at that moment.
        var result = lookup.Run(this);
        var expected = lookup.Expected;
        var hints = Count(Hint);
        Assert.Equal(expected, expected.Contains(" hints ") ? $"{result} hints {hints}" : result);
        if (!expected.Contains(" hints ")) Assert.Equal(0, hints);
    }

    private static CollectorScript Rescanned(CollectorScriptTests t)
    {
        // Scans again on the same component, so a lookup chained to this call sees the created and
        // renamed objects.
        t._registry.Reinitialize();
        return t._registry;
    }

    [Fact]
    public void InstanceFindsAndScansTheRegistryWhenNoneIsStored()
    {
        // With its registry destroyed, Instance has to give a real null and not a reference to the
        // dead component.
        SceneObject.DestroyImmediate(_registry.SceneObject);
        Assert.Null(CollectorScript.Instance);

        var registry = new SceneObject("Second registry").AddComponent<CollectorScript>();

        // Late was made after the first registry's scan. Finding it below shows that the second
        // registry made a scan of its own.
        Assert.Same(registry, CollectorScript.Instance);
        Assert.Equal("Late", Path(CollectorScript.Instance!.GetSceneGameObject("Late")));
        Assert.True(Logged("CollectorScript is Initialized"));
        _registry = registry;
    }

    private bool Logged(string text) => Count(text) > 0;

    /// <summary>
    /// Counts log entries, not occurrences: an entry that holds the text twice adds one.
    /// </summary>
    private int Count(string text)
    {
        var n = 0;
        foreach (var line in _host.LogCapture.Entries)
            if (line.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// PathFrom leaves out the root, so its name is put in front: "PanelA/Button" under Canvas
    /// becomes "Canvas/PanelA/Button". A root object gives just its name, and null gives an empty
    /// string.
    /// </summary>
    private static string Path(SceneObject? obj) =>
        obj == null ? "" : obj.Transform.HasParent ? obj.Transform.PathFrom(obj.Transform.Root).Insert(0, obj.Transform.Root.SceneObject.Name + "/") : obj.Name;

    /// <summary>
    /// Keeps the order of the lookup, so the expected strings fix the order as well as the members.
    /// </summary>
    private static string Paths(IEnumerable<SceneObject> objects)
    {
        var list = new List<string>();
        foreach (var o in objects) list.Add(Path(o));
        return string.Join(", ", list);
    }
}
