using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class CollectorScriptTests : IDisposable
{
    private const string Hint = "Probably you must Re-initialize Collector through context menu";

    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly SceneObject _gone;
    private readonly SceneObject _renamed;
    private readonly SceneObject _hidden;
    private CollectorScript _registry;

    // Canvas/PanelA/Button and Canvas/PanelB/Button share a name; Hidden is inactive; Template/Button is a template;
    // Secret carries a hide flag. After the scan: Late is created, Before is renamed After, Gone is destroyed.
    public CollectorScriptTests()
    {
        CollectorScript.isDebug = true;
        var canvas = new SceneObject("Canvas");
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

    public static TheoryData<string, string> Cases => new()
    {
        { "by name", "Canvas/PanelA/Button" },
        { "all by name", "Canvas/PanelA/Button, Canvas/PanelB/Button, Template/Button hints 0" },
        { "by name, root and parent", "Canvas/PanelB/Button" },
        { "by name, root and parent of a root object", " hints 1" },
        { "inactive by name", "Hidden" },
        { "inactive by type", "Hidden" },
        { "template by name", " hints 1" },
        { "template by fragment", "Template" },
        { "template by root fill", "Template/Button" },
        { "hide flags by name", " hints 1" },
        { "hide flags by fragment", "" },
        { "created after the scan", " hints 1" },
        { "created after the scan, rescanned", "Late" },
        { "renamed: former name", "After" },
        { "renamed: new name", " hints 1" },
        { "renamed: new name, rescanned", "After" },
        { "renamed: former name, rescanned", " hints 1" },
        { "fill keeps a live field", "Hidden" },
        { "fill refills a destroyed field", "Canvas/PanelA/Button" },
        { "typed fill keeps a live field", "Hidden logged kept" },
        { "typed fill of a missing name", " hints 2" },
        { "parent fill", "Canvas/PanelB/Button" },
        { "parent fill under other parents only", "Hidden" },
        { "parent fill of a component the object lacks", " hints 1" },
        { "all under an ancestor fragment", "Canvas/PanelA/Button, Canvas/PanelB/Button" },
        { "all under any ancestor", "Canvas/PanelA/Button, Canvas/PanelB/Button, Template/Button" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LookupsAndFillsFollowTheSnapshot(string lookup, string expected)
    {
        var r = _registry;
        SceneObject? obj = null;
        Image? image = null;
        Toggle? toggle = null;
        var hidden = _hidden;
        string result;
        switch (lookup)
        {
            case "by name": result = Path(r.GetSceneGameObject("Button")); break;
            case "all by name": result = Paths(r.GetSceneGameObjects("Button")); break;
            case "by name, root and parent": result = Path(r.GetSceneGameObject("Button", "Canvas", "PanelB")); break;
            case "by name, root and parent of a root object": result = Path(r.GetSceneGameObject("Canvas", "Canvas", "Canvas")); break;
            case "inactive by name": result = Path(r.GetSceneGameObject("Hidden")); break;
            case "inactive by type": result = Path(r.GetSceneGameObject<Toggle>()?.SceneObject); break;
            case "template by name": result = Path(r.GetSceneGameObject("Template")); break;
            case "template by fragment": result = Paths(r.GetSceneGameObjectsNameContain("Templ")); break;
            case "template by root fill":
                r.InitPropertyWhereRootIs(ref image, "Button", "Template");
                result = Path(image?.SceneObject);
                break;
            case "hide flags by name": result = Path(r.GetSceneGameObject("Secret")); break;
            case "hide flags by fragment": result = Paths(r.GetSceneGameObjectsNameContain("Secr")); break;
            case "created after the scan": result = Path(r.GetSceneGameObject("Late")); break;
            case "created after the scan, rescanned": r.Reinitialize(); result = Path(r.GetSceneGameObject("Late")); break;
            case "renamed: former name": result = Path(r.GetSceneGameObject("Before")); break;
            case "renamed: new name": result = Path(r.GetSceneGameObject("After")); break;
            case "renamed: new name, rescanned": r.Reinitialize(); result = Path(r.GetSceneGameObject("After")); break;
            case "renamed: former name, rescanned": r.Reinitialize(); result = Path(r.GetSceneGameObject("Before")); break;
            case "fill keeps a live field":
                obj = hidden;
                r.InitProperty(ref obj, "Button");
                result = Path(obj);
                break;
            case "fill refills a destroyed field":
                obj = _gone;
                r.InitProperty(ref obj, "Button");
                result = Path(obj);
                break;
            case "typed fill keeps a live field":
                toggle = hidden.GetComponent<Toggle>();
                r.InitProperty(ref toggle, "Button");
                result = Path(toggle?.SceneObject) + (Logged("Already initialized property didnt inited") ? " logged kept" : "");
                break;
            case "typed fill of a missing name":
                r.InitProperty(ref image, "Missing");
                result = Path(image?.SceneObject);
                break;
            case "parent fill":
                r.InitPropertyWhereAnyParentIs(ref image, "Button", "PanelB");
                result = Path(image?.SceneObject);
                break;
            case "parent fill under other parents only":
                obj = hidden;
                SceneObject.DestroyImmediate(hidden);
                r.InitPropertyWhereAnyParentIs(ref obj, "Button", "Nowhere");
                result = obj == hidden ? "Hidden" : Path(obj);
                break;
            case "parent fill of a component the object lacks":
                r.InitPropertyWhereAnyParentIs(ref toggle, "Button", "PanelA");
                result = Path(toggle?.SceneObject);
                break;
            case "all under an ancestor fragment": result = Paths(r.FindAllWhereAnyParentIs("Button", "an")); break;
            default: result = Paths(r.FindAllWhereAnyParentIs("Button", "")); break;
        }
        var hints = Count(Hint);
        Assert.Equal(expected, expected.Contains(" hints ") ? $"{result} hints {hints}" : result);
        if (!expected.Contains(" hints ")) Assert.Equal(0, hints);
    }

    [Fact]
    public void InstanceFindsAndScansTheRegistryWhenNoneIsStored()
    {
        SceneObject.DestroyImmediate(_registry.SceneObject);
        Assert.Null(CollectorScript.Instance);

        var registry = new SceneObject("Second registry").AddComponent<CollectorScript>();

        Assert.Same(registry, CollectorScript.Instance);
        Assert.Equal("Late", Path(CollectorScript.Instance!.GetSceneGameObject("Late")));
        Assert.True(Logged("CollectorScript is Initialized"));
        _registry = registry;
    }

    private bool Logged(string text) => Count(text) > 0;

    private int Count(string text)
    {
        var n = 0;
        foreach (var line in _host.LogCapture.Entries)
            if (line.Text.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string Path(SceneObject? obj) =>
        obj == null ? "" : obj.Transform.HasParent ? obj.Transform.PathFrom(obj.Transform.Root).Insert(0, obj.Transform.Root.SceneObject.Name + "/") : obj.Name;

    private static string Paths(IEnumerable<SceneObject> objects)
    {
        var list = new List<string>();
        foreach (var o in objects) list.Add(Path(o));
        return string.Join(", ", list);
    }
}
