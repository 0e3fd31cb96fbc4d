namespace SkyCrowd.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;
    [NonSerialized] private Mesh? _ownMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>This object's own mesh: on first read a copy of the shared one replaces it, so edits stay local.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_sharedMesh == null) return null;
            if (!ReferenceEquals(_sharedMesh, _ownMesh))
            {
                _ownMesh = new Mesh(_sharedMesh);
                _sharedMesh = _ownMesh;
            }
            return _ownMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownMesh = value;
        }
    }
}
