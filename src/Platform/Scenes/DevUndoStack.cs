namespace SkyCrowd.Platform;

/// <summary>
/// The developer commands' undo: a command that changes the scene pushes how to take the change back, and the developer
/// panel's undo takes back the newest change whose owner is still alive. It empties when the scene is loaded again.
/// </summary>
public sealed class DevUndoStack
{
    private readonly List<(Component Owner, string Description, Action Undo)> _steps = new();

    public int Count
    {
        get
        {
            DropDead();
            return _steps.Count;
        }
    }

    /// <summary>What the next undo takes back, or null when there is nothing to undo.</summary>
    public string? Next
    {
        get
        {
            DropDead();
            return _steps.Count == 0 ? null : _steps[^1].Description;
        }
    }

    public void Push(Component owner, string description, Action undo)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(undo);
        _steps.Add((owner, description, undo));
    }

    /// <summary>Takes back the newest change; false when there is none.</summary>
    public bool Undo()
    {
        DropDead();
        if (_steps.Count == 0) return false;
        var step = _steps[^1];
        _steps.RemoveAt(_steps.Count - 1);
        step.Undo();
        return true;
    }

    public void Clear() => _steps.Clear();

    private void DropDead()
    {
        for (var i = _steps.Count - 1; i >= 0; i--)
            if (!_steps[i].Owner.IsAlive) _steps.RemoveAt(i);
    }
}
