using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// What the developer panel lists, as rows: a reload button, then the scene's objects as a tree, the ones kept across
/// loads first (they are few, and the debug tool is among them). Clicking an object opens it: its components with their developer commands, then its children. Clicking a
/// command runs it through the session, so it is recorded like a command-line one. Knows nothing of drawing.
/// </summary>
internal sealed class DevPanelModel
{
    public enum RowKind
    {
        Reload,
        Undo,
        Object,
        Component,
        Command,
    }

    /// <summary>One line of the panel.</summary>
    public readonly record struct Row(RowKind Kind, string Text, int Depth, SceneObject? Object, string? Command);

    private readonly List<Row> _rows = new();
    private readonly HashSet<SceneObject> _open = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>What the last click did: the command run and how it went, or the reload asked for.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Lists the rows again for the scene as it is now; objects gone since are forgotten.</summary>
    public void Refresh(Scene scene)
    {
        _open.RemoveWhere(static o => !o.IsAlive);
        _rows.Clear();
        _rows.Add(new Row(RowKind.Reload, $"Reload scene {scene.BuildIndex} {scene.Name} (F6)", 0, null, null));
        if (scene.DevUndo.Next is { } next) _rows.Add(new Row(RowKind.Undo, "Undo " + next, 0, null, null));
        foreach (var root in scene.PersistentRoots) AddObject(root, 0);
        foreach (var root in scene.Roots) AddObject(root, 0);
    }

    private void AddObject(SceneObject obj, int depth)
    {
        if (!obj.IsAlive) return;
        var open = _open.Contains(obj);
        var mark = open ? "- " : "+ ";
        _rows.Add(new Row(RowKind.Object, mark + obj.Name + (obj.ActiveSelf ? "" : " (inactive)"), depth, obj, null));
        if (!open) return;
        string? component = null;
        foreach (var command in DevCommands.Of(obj))
        {
            if (command.ComponentName != component)
            {
                component = command.ComponentName;
                _rows.Add(new Row(RowKind.Component, component, depth + 1, obj, null));
            }
            _rows.Add(new Row(RowKind.Command, "> " + command.CommandName, depth + 2, obj, command.Text));
        }
        foreach (var child in obj.Transform.Children) AddObject(child.SceneObject, depth + 1);
    }

    /// <summary>Acts on the row at <paramref name="index"/>: reloads, opens or closes an object, or runs a command.</summary>
    public void Click(int index, GameSession session)
    {
        if (index < 0 || index >= _rows.Count) return;
        var row = _rows[index];
        var host = session.Host;
        switch (row.Kind)
        {
            case RowKind.Reload:
                host.MakeCurrent();
                if (host.LoadScene(host.Scene.BuildIndex)) Status = "Reloading " + host.Scene.Name;
                break;
            case RowKind.Undo:
                host.MakeCurrent();
                Status = host.Scene.DevUndo.Undo() ? "Undid " + row.Text["Undo ".Length..] : "Nothing to undo";
                break;
            case RowKind.Object when row.Object != null:
                Status = (_open.Remove(row.Object) ? "Closed " : _open.Add(row.Object) ? "Opened " : "") + row.Object.Name;
                break;
            case RowKind.Command when row.Command != null:
                var result = session.RunCommand(row.Command);
                Status = result.Ok ? "Ran " + result.Text : "Failed " + result.Text + ": " + result.Error;
                break;
        }
        host.Logger.Info("Developer panel: " + Status);
        Refresh(host.Scene);
    }
}
