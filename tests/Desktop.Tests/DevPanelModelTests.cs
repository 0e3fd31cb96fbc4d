/*
 * Drives the developer panel's model without a window, against a game session running in the test
 * process. Refresh builds the rows from a scene, RowOf finds a row by kind and label, and Click
 * acts on a row index, after which the tests read Rows and Status. Row indexes shift when an
 * object opens or the undo button appears, so they hold only until the next change. Each test gets
 * its own session and panel, and the collection keeps these tests from running alongside others in
 * it.
 */
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The rows of the window's developer panel and what clicking them does, on a headless game.</summary>
[Collection(InProcessHosts.Name)]
public sealed class DevPanelModelTests : IDisposable
{
    private readonly GameSession _session = GameSession.Start(new GameHost(new FixedClock()) { RethrowScriptErrors = true });
    private readonly DevPanelModel _panel = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the session is already started when
    /// the panel reads its scene.
    /// </summary>
    public DevPanelModelTests() => _panel.Refresh(_session.Host.Scene);

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The label includes its marker, such as "+ " for a closed object or "&gt; " for a command.
    /// The first match wins, and -1 means no such row.
    /// </summary>
    private int RowOf(DevPanelModel.RowKind kind, string text) =>
        _panel.Rows.ToList().FindIndex(r => r.Kind == kind && r.Text == text);

    [Fact]
    public void TheScenesObjectsAreListedClosedAfterTheReloadButtonTheKeptOnesFirst()
    {
        Assert.Equal("Reload scene 0 Runner (F6)", _panel.Rows[0].Text);
        Assert.Equal(1, RowOf(DevPanelModel.RowKind.Object, "+ PermanentGO"));
        Assert.True(RowOf(DevPanelModel.RowKind.Object, "+ Developer") > RowOf(DevPanelModel.RowKind.Object, "+ LevelRunRecorder"));
        Assert.DoesNotContain(_panel.Rows, r => r.Kind == DevPanelModel.RowKind.Command);
    }

    [Fact]
    public void OpeningAnObjectShowsItsComponentsCommandsAndChildrenAndClickingACommandRunsIt()
    {
        // DebugDisabler is a child of Developer and has no row until its parent is open, so the
        // order of the two clicks matters. Each index is looked up just before its click because
        // opening an object moves the rows below it.
        _panel.Click(RowOf(DevPanelModel.RowKind.Object, "+ Developer"), _session);
        _panel.Click(RowOf(DevPanelModel.RowKind.Object, "+ DebugDisabler"), _session);
        var component = RowOf(DevPanelModel.RowKind.Component, "DebugDisabler");
        // A component's commands sit directly under its row, so the two rows after it must be
        // these, in this order.
        Assert.Equal(new[] { "> DisableAllObjects", "> EnableAllObjects" }, _panel.Rows.Skip(component + 1).Take(2).Select(r => r.Text));

        _panel.Click(RowOf(DevPanelModel.RowKind.Command, "> EnableAllObjects"), _session);

        var buttons = _session.Host.Scene.FindObject(MainCanvasBuilder.DevButtonsName);
        Assert.NotNull(buttons);
        Assert.Equal("Ran Developer/DebugDisabler:DebugDisabler.EnableAllObjects", _panel.Status);
        Assert.Single(_session.Commands, c => c.Ok);
    }

    [Fact]
    public void TheReloadButtonLoadsTheSceneAgain()
    {
        var before = _session.Runner;

        _panel.Click(0, _session);
        // The load gets two frames to take effect before the runner is compared.
        _session.Host.RunFrames(2);

        Assert.Equal("Reloading Runner", _panel.Status);
        Assert.NotSame(before, _session.Runner);
        // NotSame would also pass on null, so this check is what shows that a new runner really
        // came up.
        Assert.NotNull(_session.Runner);
    }

    [Fact]
    public void TheUndoButtonShowsWhileAChangeCanBeTakenBackAndTakesTheNewestBack()
    {
        // The undo test needs the workshop scene, so it starts a second session and panel and
        // leaves the fields' Runner session alone.
        using var workshop = GameSession.Start(new GameHost(new FixedClock()) { RethrowScriptErrors = true },
            new GameSessionOptions { StartScene = WorkshopSceneBuilder.Name });
        var panel = new DevPanelModel();
        var crate = workshop.Host.Scene.FindObject("Remembered Crate")!.Transform;
        var home = crate.Position;
        panel.Refresh(workshop.Host.Scene);
        Assert.DoesNotContain(panel.Rows, r => r.Kind == DevPanelModel.RowKind.Undo);

        workshop.RunCommand("Scene Helpers/Remember:SimpleRememberTr.CreateAnchorGO");
        // The command went straight to the session and not through the panel, so the panel learns
        // of the change only by this refresh.
        panel.Refresh(workshop.Host.Scene);
        Assert.Equal((DevPanelModel.RowKind.Undo, "Undo unwrap Remembered Crate"), (panel.Rows[1].Kind, panel.Rows[1].Text));
        // Without proof that the crate moved, finding it back home after the undo would show
        // nothing.
        Assert.NotEqual(home, crate.Position);

        // Row 1 is the undo button, directly under the reload button. The click rebuilds the rows
        // itself, so the last check needs no refresh.
        panel.Click(1, workshop);

        Assert.Equal("Undid unwrap Remembered Crate", panel.Status);
        Assert.Equal(home, crate.Position);
        Assert.DoesNotContain(panel.Rows, r => r.Kind == DevPanelModel.RowKind.Undo);
    }
}
