using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Base of everything the window draws from the scene. Materials are shared as assigned; reading <see cref="Material"/>
/// or <see cref="Materials"/> gives this renderer its own copies first (so changes stay on this object).
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];
    [NonSerialized] private Material?[] _owned = [];

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>The first material, made this renderer's own copy on first read. Setting it assigns without copying.</summary>
    public Material? Material
    {
        get => Own(0);
        set
        {
            SharedMaterial = value;
            EnsureOwnedSlots();
            _owned[0] = value;
        }
    }

    /// <summary>A copy of the material list as assigned.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = (Material?[])(value ?? []).Clone();
    }

    /// <summary>This renderer's own copies of every material (made on first read), as a new array.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = Own(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            _owned = (Material?[])_materials.Clone();
        }
    }

    /// <summary>Draw order among renderers of the same material queue; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The extent in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The extent in world space: an axis-aligned box around the transformed <see cref="LocalBounds"/>.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, BoundsSpace.LocalToWorldMatrix);

    /// <summary>Whether an enabled camera that draws this object's layer has it in view.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var graphics = SceneObject.Scene?.Host?.Graphics;
            if (graphics == null) return false;
            var bounds = Bounds;
            var cameras = graphics.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsActiveAndEnabled && (camera.CullingMask & (1 << SceneObject.Layer)) != 0 && camera.CanSee(bounds)) return true;
            }
            return false;
        }
    }

    /// <summary>The transform <see cref="LocalBounds"/> is relative to.</summary>
    protected virtual Transform BoundsSpace => Transform;

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 toWorld)
    {
        var centre = Vector3.Transform(local.Center, toWorld);
        var e = local.Extents;
        // The world extent along each axis is the sum of the absolute projections of the box's three half-axes.
        var extents = new Vector3(
            MathF.Abs(toWorld.M11 * e.X) + MathF.Abs(toWorld.M21 * e.Y) + MathF.Abs(toWorld.M31 * e.Z),
            MathF.Abs(toWorld.M12 * e.X) + MathF.Abs(toWorld.M22 * e.Y) + MathF.Abs(toWorld.M32 * e.Z),
            MathF.Abs(toWorld.M13 * e.X) + MathF.Abs(toWorld.M23 * e.Y) + MathF.Abs(toWorld.M33 * e.Z));
        return new Bounds(centre, extents * 2f);
    }

    private Material? Own(int slot)
    {
        if (slot >= _materials.Length) return null;
        var shared = _materials[slot];
        if (shared == null) return null;
        EnsureOwnedSlots();
        if (!ReferenceEquals(_owned[slot], shared))
        {
            var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned[slot] = copy;
            _materials[slot] = copy;
        }
        return _owned[slot];
    }

    private void EnsureOwnedSlots()
    {
        if (_owned.Length < _materials.Length) Array.Resize(ref _owned, _materials.Length);
    }
}
