/*
 * Checks the binder types one by one and then DataTypes, which walks an owner's fields and saves,
 * loads or renames the binders it finds. Controls builds same-named control trees under different
 * roots, so a test can tell from a result's root which copy a lookup chose. Tests that load create
 * the trees first, then the collector through Registry, and only then look anything up. BinderCase
 * runs the same rules over every kind of binder, while Panel is the owner for the walks, whose
 * decisions are also read from the host's log.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Binders that keep a reference with the name of its object, and the walker that saves, loads and renames them.</summary>
public sealed class BinderTests : IDisposable
{
    private readonly ToolkitHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An owner as a component would hold its bindings: plain ones, a nested record, lists, and values to pass over.</summary>
    private sealed class Panel
    {
        public ButtonString m_playButton = new() { m_nameOfObject = "Play" };
        /// <summary>
        /// Private, so the walk must reach non-public fields too; the Title property lets the tests
        /// see the result.
        /// </summary>
        private TextString _title = new() { m_nameOfObject = "Title" };
        public GameObjectString m_frame = new() { m_nameOfObject = "Frame" };
        public MonoString m_mover = new() { m_nameOfObject = "Mover" };
        public Row row = new();
        public List<Row> rows = new() { new Row(), new Row(), new Row() };
        /// <summary>
        /// A binder held directly in a list. Its name exists among the controls, so if it stays
        /// empty after a walk, that is the walk's doing and not a failed search.
        /// </summary>
        public List<ButtonString> looseButtons = new() { new ButtonString { m_nameOfObject = "Play" } };
        public Outside outside = new();
        /// <summary>
        /// A plain number and a null, neither of them a binder: the walk has to pass over both and
        /// log them, the null as "???".
        /// </summary>
        public int count = 3;
        public string? missing;

        public TextString Title => _title;

        /// <summary>
        /// Declared inside Panel, and the walk goes into it. Outside, declared next to Panel, is
        /// passed over although it holds a binder too.
        /// </summary>
        public sealed class Row
        {
            public ImageString _icon = new() { m_nameOfObject = "Icon" };
            public ToggleString m_sound = new() { m_nameOfObject = "Sound" };
        }
    }

    private sealed class Outside
    {
        public SliderString m_volume = new() { m_nameOfObject = "Volume" };
    }

    private sealed class Mover : Script
    {
    }

    /// <summary>One copy of the panel's controls under a root of the given name.</summary>
    private static Transform Controls(string rootName)
    {
        var root = new SceneObject(rootName, GameHost.Current!.Scene, useRectTransform: true).Transform;
        // All controls hang under Frame, not directly under the root. This lets the tests tell a
        // search by root from one by a nearer ancestor, and gives the ancestor search more than
        // one level to climb.
        var frame = SceneObject.CreateChild("Frame", root, useRectTransform: true);
        SceneObject.CreateChild("Play", frame.Transform, useRectTransform: true).AddComponent<Button>();
        SceneObject.CreateChild("Title", frame.Transform, useRectTransform: true).AddComponent<Text>();
        SceneObject.CreateChild("Icon", frame.Transform, useRectTransform: true).AddComponent<Image>();
        SceneObject.CreateChild("Sound", frame.Transform, useRectTransform: true).AddComponent<Toggle>();
        SceneObject.CreateChild("Volume", frame.Transform, useRectTransform: true).AddComponent<Slider>();
        SceneObject.CreateChild("Mover", frame.Transform).AddComponent<Mover>();
        SceneObject.CreateChild("Field", frame.Transform, useRectTransform: true).AddComponent<InputField>();
        SceneObject.CreateChild("Model", frame.Transform).AddComponent<Animator>();
        return root;
    }

    /// <summary>
    /// Called once the controls exist and before the first load. Tests that only save or use bound
    /// controls do without it.
    /// </summary>
    private static void Registry() => new SceneObject("CollectorScript").AddComponent<CollectorScript>();

    private static Transform RootOf(Component? c) => c!.Transform.Root;

    /// <summary>
    /// Holds factories instead of binders, because the rows are made before a test has its host.
    /// They also let one test take several separate binders of the same kind.
    /// </summary>
    public sealed record BinderCase(string Kind, Func<INamedBinder> Unbound, Func<Transform, INamedBinder> Bound)
    {
        public override string ToString() => Kind;
    }

    /// <summary>
    /// The typed game component wraps a MonoString that is already bound, so it goes through the
    /// same rules by way of the inner binder.
    /// </summary>
    public static TheoryData<BinderCase> Kinds => new()
    {
        new("button", () => new ButtonString(), r => new ButtonString { Value = r.GetComponentInChildren<Button>() }),
        new("text", () => new TextString(), r => new TextString { Value = r.GetComponentInChildren<Text>() }),
        new("object", () => new GameObjectString(), r => new GameObjectString { Value = r.Find("Frame")!.SceneObject }),
        new("animator", () => new AnimatorString(), r => new AnimatorString { Value = r.GetComponentInChildren<Animator>() }),
        new("input field", () => new InputFieldString(), r => new InputFieldString { Value = r.GetComponentInChildren<InputField>() }),
        new("slider", () => new SliderString(), r => new SliderString { Value = r.GetComponentInChildren<Slider>() }),
        new("toggle", () => new ToggleString(), r => new ToggleString { Value = r.GetComponentInChildren<Toggle>() }),
        new("image", () => new ImageString(), r => new ImageString { Value = r.GetComponentInChildren<Image>() }),
        new("game component", () => new MonoString(), r => new MonoString { m_value = r.GetComponentInChildren<Mover>() }),
        new("typed game component", () => new ScriptString<Mover>(), r => new ScriptString<Mover>(new MonoString { m_value = r.GetComponentInChildren<Mover>() })),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SavingANameTakesTheBoundObjectsNameOrKeepsAStoredOneOrMakesItEmpty(BinderCase kind)
    {
        var root = Controls("Root");
        var empty = kind.Unbound();
        var named = kind.Unbound();
        named.NameOfObject = "Kept";
        var bound = kind.Bound(root);
        // A stale name on a bound binder, to show that the object's present name wins over the
        // stored one.
        bound.NameOfObject = "Old";

        foreach (var b in new[] { empty, named, bound }) b.SaveName();

        // With neither object nor name the result is an empty string, not null; with a name alone
        // that name is kept.
        Assert.Equal(("", "Kept", bound.BoundObject!.Name), (empty.NameOfObject, named.NameOfObject, bound.NameOfObject));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LoadingByNameKeepsALiveBindingAndFillsAnEmptyOneFromTheName(BinderCase kind)
    {
        // Both trees hold the same names. The fresh binder ends in First, so the live one staying
        // in Second shows that it was not searched for again.
        var first = Controls("First");
        var second = Controls("Second");
        var bound = kind.Bound(second);
        var name = bound.BoundObject!.Name;
        var live = kind.Bound(second);
        var fresh = kind.Unbound();
        fresh.NameOfObject = name;
        live.NameOfObject = name;
        Registry();

        live.LoadByName();
        fresh.LoadByName();
        // A binder with neither object nor name must get through the load without throwing.
        kind.Unbound().LoadByName();

        Assert.Same(second, live.BoundObject!.Transform.Root);
        Assert.Same(first, fresh.BoundObject!.Transform.Root);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LoadingUnderARootOrAParentTakesTheObjectOfThatNameThere(BinderCase kind)
    {
        Controls("First");
        var second = Controls("Second");
        var name = kind.Bound(second).BoundObject!.Name;
        Registry();
        var underRoot = kind.Unbound();
        underRoot.NameOfObject = name;
        var underParent = kind.Unbound();
        underParent.NameOfObject = name;

        underRoot.LoadByRootChildName("Second");
        // "Second" is the grandparent of most of these objects, so the parent search has to accept
        // any ancestor of that name and not just the direct parent.
        underParent.LoadByParentChildName("Second");

        Assert.Same(second, underRoot.BoundObject!.Transform.Root);
        Assert.Same(second, underParent.BoundObject!.Transform.Root);
    }

    [Fact]
    public void TheRootWalkResolvesEveryBinderOfTheOwnerItsRecordsAndListElementsButNotLooseListBindersOrOutsideRecords()
    {
        // A decoy built earlier with the same names; a search that ignored the root's name could
        // end up there.
        Controls("First");
        var panelRoot = Controls("Panel");
        Registry();
        var panel = new Panel();

        DataTypes.FindByRootNamesChildren("Panel", panel, "");

        Assert.All(new Component?[] { panel.m_playButton.Value, panel.Title.Value, panel.m_mover.m_value, panel.row._icon.Value, panel.row.m_sound.Value },
            c => Assert.Same(panelRoot, RootOf(c)));
        Assert.Same(panelRoot, panel.m_frame.Value!.Transform.Root);
        // The three rows hold equal names, so they all end up bound to the one Sound object.
        Assert.All(panel.rows, r => Assert.Same(panelRoot, RootOf(r.m_sound.Value)));
        Assert.Null(panel.looseButtons[0].Value);
        Assert.Null(panel.outside.m_volume.Value);
        // The log tells what the walk decided for each field: loaded, entered as a list or record,
        // or ignored, with the value's type in the line.
        var lines = _host.Log.Entries.Select(e => e.Text).ToList();
        Assert.Contains("ButtonString LoadByName", lines);
        Assert.Contains("ListExtraction List", lines);
        Assert.Contains("SerializableClassExtraction " + typeof(Panel.Row), lines);
        Assert.Contains("Outside IgnoredLoad", lines);
        Assert.Contains("Int32 IgnoredLoad", lines);
        Assert.Contains("??? IgnoredLoad", lines);
    }

    [Fact]
    public void TheParentWalkAndThePlainWalkResolveByAncestorAndByName()
    {
        var panelRoot = Controls("Panel");
        Registry();
        var byParent = new Panel();
        var byName = new Panel();

        DataTypes.FindByParentNamesChildren("Frame", byParent, "");
        DataTypes.FindByNamesAll(byName);

        Assert.Same(panelRoot, RootOf(byParent.rows[2]._icon.Value));
        // Frame has no ancestor called Frame, so its own binder finds nothing, while the controls
        // below it are found.
        Assert.Null(byParent.m_frame.Value);
        // Only one tree exists here, so a search by name alone has a single answer.
        Assert.Same(panelRoot, byName.m_frame.Value!.Transform.Root);
        Assert.Same(panelRoot, RootOf(byName.rows[1].m_sound.Value));
    }

    [Fact]
    public void SavingWalksEveryBinderAndLogsEachSave()
    {
        var root = Controls("Panel");
        var panel = new Panel();
        panel.m_playButton = new ButtonString { Value = root.GetComponentInChildren<Button>() };
        // Renamed after binding, so the stored name can only come from the object itself at the
        // time of saving.
        root.GetComponentInChildren<Button>()!.Name = "Renamed";

        DataTypes.GetNamesAll(panel);

        Assert.Equal("Renamed", panel.m_playButton.m_nameOfObject);
        // Title was never bound, so its stored name must survive the walk.
        Assert.Equal("Title", panel.Title.m_nameOfObject);
        Assert.Contains("ButtonString SaveName", _host.Log.Entries.Select(e => e.Text));
        Assert.Contains("ListExtraction List", _host.Log.Entries.Select(e => e.Text));
        Assert.Contains("Int32 IgnoredSave", _host.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void RenamingNamesBoundObjectsAfterTheirFieldsWithTheListPositionAndSkipsUnboundBinders()
    {
        var panelRoot = Controls("Panel");
        Registry();
        var panel = new Panel();
        DataTypes.FindByRootNamesChildren("Panel", panel, "");
        // After the load all rows share one Icon. Each gets its own here, so that the position in
        // the list shows in three different names.
        var icons = panel.rows.Select(_ => SceneObject.CreateChild("Icon", panelRoot).AddComponent<Image>()).ToList();
        for (var i = 0; i < 3; i++) panel.rows[i]._icon.Value = icons[i];
        // Emptied to show that a binder without an object is skipped and keeps its stored name.
        panel.m_mover.m_value = null;

        DataTypes.RenameObjectsLikeScriptNames(panel, "");

        // The new name comes from the field: m_playButton loses its prefix and gains a capital.
        // Object and stored name change together, so a later load by name still fits.
        Assert.Equal(("PlayButton", "PlayButton"), (panel.m_playButton.Value!.Name, panel.m_playButton.m_nameOfObject));
        Assert.Equal("Title", panel.Title.Value!.Name);
        Assert.Equal("Frame", panel.m_frame.Value!.Name);
        Assert.Equal("Icon (2)", icons[2].Name);
        Assert.Equal("Icon (0)", icons[0].Name);
        // Row 0 reads "Sound (2)" because the rows share one Sound object, which is renamed for
        // each in turn, and the last name stays.
        Assert.Equal("Sound (2)", panel.rows[0].m_sound.Value!.Name);
        Assert.Equal("Mover", panel.m_mover.m_nameOfObject);
        Assert.Contains("Int32 IgnoredRename", _host.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void AccessorsReachTheBoundControls()
    {
        var root = Controls("Panel");
        var toggle = new ToggleString { Value = root.GetComponentInChildren<Toggle>() };
        var heard = new List<bool>();
        // Listening starts before the change, so the single false shows that setting isOn through
        // the binder raises the control's own event once.
        toggle.onValueChanged.AddListener(heard.Add);
        var text = new TextString { Value = root.GetComponentInChildren<Text>() };
        var slider = new SliderString { Value = root.GetComponentInChildren<Slider>() };
        var image = new ImageString { Value = root.GetComponentInChildren<Image>() };
        var button = new ButtonString { Value = root.GetComponentInChildren<Button>() };
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var mono = new MonoString { m_value = root.GetComponentInChildren<Mover>() };

        toggle.isOn = false;
        text.text = "Hello";
        slider.value = 0.25f;
        image.fillAmount = 0.5f;
        // Raised on the control itself, while the listener was added through the binder, so one
        // click proves that both use the same event.
        button.Value!.OnClick.Invoke();
        button.SetActive(false);

        Assert.Equal(new[] { false }, heard);
        Assert.Equal(("Hello", 0.25f, 0.5f, 1), (text.Value!.Content, slider.Value!.Value, image.Value!.FillAmount, clicks));
        Assert.False(button.gameObject.ActiveSelf);
        Assert.NotNull(new ScriptString<Mover>(mono).Value);
        // Asking for a type that the bound component is not gives null instead of a failed cast.
        Assert.Null(mono.Value<Text>());
    }
}
