/*
 * Checks how SceneMode tells building a scene from playing it. The constructor registers scene 0
 * with a builder that makes the SceneMode calls itself and stores what it saw in _seenWhileBuilt;
 * StartScene runs that builder, so the results are ready before a test body begins. One test reads
 * them, and another repeats the calls on the started scene, where the operation is refused and the
 * destroy waits for Step.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

public class SceneModeTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(0.02)) { RethrowScriptErrors = true };
    private readonly List<(bool Allowed, bool AliveAfter)> _seenWhileBuilt = new();

    public SceneModeTests()
    {
        _host.Catalogue = new SceneCatalogue().Register(0, "Editing", host =>
        {
            var setup = new SceneObject("Setup", host.Scene).AddComponent<CommandTarget>();
            var previous = new SceneObject("Previous", host.Scene);
            SceneMode.DestroyByMode(previous);
            // IsAlive is read straight after DestroyByMode with no frame between, so false here
            // can only come from an immediate destroy.
            _seenWhileBuilt.Add((SceneMode.OutsidePlay(setup, "Create"), previous.IsAlive));
            return null;
        });
        _host.StartScene(_host.Catalogue.Find(0)!);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WhileTheSceneIsBuiltOutsidePlayOperationsRunAndDestroysAreAtOnce()
    {
        Assert.Equal(new[] { (true, false) }, _seenWhileBuilt);
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void DuringPlayAnOutsidePlayOperationRefusesWithALogLineAndDestroysWaitForTheEndOfTheFrame()
    {
        var setup = _host.Scene.FindObjectOfType<CommandTarget>()!;
        var previous = new SceneObject("Previous", _host.Scene);

        var allowed = SceneMode.OutsidePlay(setup, "Create");
        SceneMode.DestroyByMode(previous);

        Assert.False(allowed);
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Text == "Setup (CommandTarget): Create runs only outside play");
        Assert.True(previous.IsAlive);
        _host.Step();
        Assert.False(previous.IsAlive);
    }

    [Fact]
    public void ATemplateIsOutsidePlay()
    {
        // The scene is already started here, so the true result comes from the object being a
        // template, not from the phase of the host.
        var template = SceneObject.CreateTemplate("Template").AddComponent<CommandTarget>();

        Assert.True(SceneMode.OutsidePlay(template, "Create"));
    }
}
