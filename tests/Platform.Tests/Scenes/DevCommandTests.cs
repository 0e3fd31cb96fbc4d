/*
 * Lists and runs developer commands, addressed as Path/To/Object:Component.Command, on a small
 * scene. The constructor puts one target on a child object and a derived one on an inactive root,
 * and the tests call DevCommands.List or Run on the host's scene. A command that ran shows in its
 * target's Ran journal. One that could not run comes back as a result with an error text, which is
 * also logged, and does not throw.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class DevCommandTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(0.02));
    private readonly CommandTarget _target;
    private readonly DerivedCommandTarget _derived;

    public DevCommandTests()
    {
        var room = new SceneObject("Room", _host.Scene);
        // A child, so that its path has two parts and a lookup by its bare name can be shown to
        // fail.
        var builder = SceneObject.CreateChild("Builder", room.Transform);
        _target = builder.AddComponent<CommandTarget>();
        var hidden = new SceneObject("Hidden", _host.Scene);
        // Inactive for the whole test, so the commands listed and run on it prove that neither
        // needs an active object.
        hidden.SetActive(false);
        _derived = hidden.AddComponent<DerivedCommandTarget>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CommandsAreListedPerObjectInHierarchyOrderInactiveObjectsIncluded()
    {
        var texts = DevCommands.List(_host.Scene).Select(c => c.Text);

        // Within a component the inherited commands come first, in the order of the base class,
        // and the derived class's own follows.
        Assert.Equal(new[]
        {
            "Room/Builder:CommandTarget.Reset", "Room/Builder:CommandTarget.Build room", "Room/Builder:CommandTarget.Fail",
            "Hidden:DerivedCommandTarget.Reset", "Hidden:DerivedCommandTarget.Build room", "Hidden:DerivedCommandTarget.Fail",
            "Hidden:DerivedCommandTarget.Extra",
        }, texts);
    }

    [Fact]
    public void KeptObjectsAreListedAfterTheScene()
    {
        // Created before the later object yet expected after it, so the order cannot simply be
        // that of creation.
        var kept = new SceneObject("Kept", _host.Scene);
        kept.AddComponent<CommandTarget>();
        SceneObject.DontDestroyOnLoad(kept);
        var later = new SceneObject("Later", _host.Scene);
        later.AddComponent<CommandTarget>();

        // Each target has several commands, so repeated paths are folded into one entry per
        // object.
        var paths = DevCommands.List(_host.Scene).Select(c => c.ObjectPath).Distinct();

        Assert.Equal(new[] { "Room/Builder", "Hidden", "Later", "Kept" }, paths);
    }

    /// <summary>
    /// The data is static and exists before the test instance does, so each entry carries a
    /// function that picks the journal from the instance later. The name with a space shows that
    /// everything after the dot is the command.
    /// </summary>
    public static TheoryData<string, Func<DevCommandTests, List<string>>, string> RunningCommands => new()
    {
        { "Room/Builder:CommandTarget.Reset", t => t._target.Ran, "Reset" },
        { "Room/Builder:CommandTarget.Build room", t => t._target.Ran, "Build room" },
        { "Hidden:DerivedCommandTarget.Extra", t => t._derived.Ran, "Extra" },
        { "Hidden:DerivedCommandTarget.Reset", t => t._derived.Ran, "Reset" },
    };

    [Theory]
    [MemberData(nameof(RunningCommands))]
    public void ACommandRunsByItsText(string text, Func<DevCommandTests, List<string>> journal, string ran)
    {
        var result = DevCommands.Run(_host.Scene, text);

        Assert.Equal(new DevCommandResult(text, true, null), result);
        Assert.Equal(new[] { ran }, journal(this));
    }

    /// <summary>
    /// The first four are well formed but name a missing command, component or object; a path has
    /// to start at a root, so Builder alone is not found. The next four lack a colon, a command or
    /// a path. The last one runs and throws, and its exception type and message become the error.
    /// </summary>
    public static TheoryData<string, string> BadCommands => new()
    {
        { "Room/Builder:CommandTarget.NotACommand", "CommandTarget on 'Room/Builder' has no command 'NotACommand'" },
        { "Room/Builder:Rigidbody.Reset", "'Room/Builder' has no component 'Rigidbody'" },
        { "Room/Nowhere:CommandTarget.Reset", "no object 'Room/Nowhere'" },
        { "Builder:CommandTarget.Reset", "no object 'Builder'" },
        { "Room/Builder.CommandTarget.Reset", "expected Path/To/Object:Component.Command" },
        { "Room/Builder:CommandTarget", "expected Path/To/Object:Component.Command" },
        { ":CommandTarget.Reset", "expected Path/To/Object:Component.Command" },
        { "", "expected Path/To/Object:Component.Command" },
        { "Room/Builder:CommandTarget.Fail", "InvalidOperationException: nothing to fail on" },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void ACommandThatCannotRunIsAnErrorLineNotAThrow(string text, string error)
    {
        var result = DevCommands.Run(_host.Scene, text);

        Assert.Equal(new DevCommandResult(text, false, error), result);
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Text == "Command " + text + ": " + error);
        // This holds for the throwing command too, so the journal lists only commands that
        // completed.
        Assert.Empty(_target.Ran);
    }

    [Fact]
    public void ACommandOfADestroyedComponentIsGone()
    {
        // Takes effect within the call, so no step is needed. The object itself remains but has no
        // commands left to list.
        SceneObject.DestroyImmediate(_target);

        Assert.False(DevCommands.Run(_host.Scene, "Room/Builder:CommandTarget.Reset").Ok);
        Assert.DoesNotContain(DevCommands.List(_host.Scene), c => c.ObjectPath == "Room/Builder");
    }
}
