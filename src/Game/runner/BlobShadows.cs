using System.Numerics;
using System.Runtime.CompilerServices;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Soft dark blobs on the drawn lane straight under every flying follower and the hero, and a red ring under every falling
/// rock, where it will come down. The blobs are a pool of flat discs on the level, placed as the frame is drawn, under the
/// bodies where they are drawn; a body off the lane, or below it, casts none. The pool grows to the largest crowd seen (with
/// the copies the crowd holds in reserve) and is then reused.
/// </summary>
public class BlobShadows : Script
{
    private static BlobShadows? _instance;

    /// <summary>Top of the lane, in the level's space.</summary>
    public float surfaceY;
    public float halfWidth;
    public float length;
    public Material? shadowMaterial;
    public Material? ringMaterial;
    public float followerSize = 0.7f;

    [NonSerialized] private readonly List<Transform> _shadows = new();
    [NonSerialized] private readonly List<Transform> _rings = new();
    [NonSerialized] private readonly List<Rock> _rocks = new();
    [NonSerialized] private Mesh? _disc;
    [NonSerialized] private GameHost? _host;
    [NonSerialized] private Action<GameHost>? _place;

    /// <summary>The shadows of the level now loaded, or none.</summary>
    public static BlobShadows? Current => _instance is { IsAlive: true } ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        _disc = (SceneObject.Scene?.Host ?? GameHost.Current)?.Graphics.GetPrimitiveMesh(PrimitiveType.Cylinder);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        _host = SceneObject.Scene?.Host ?? GameHost.Current;
        if (_host != null) _host.Render += _place ??= PlaceAll;
    }

    protected override void OnDisable()
    {
        if (_host != null) _host.Render -= _place;
        _host = null;
    }

    /// <summary>A rock that falls from now on; it leaves the list when it is put away or destroyed.</summary>
    public void Falling(Rock rock)
    {
        if (!_rocks.Contains(rock)) _rocks.Add(rock);
    }

    /// <summary>Places a shadow under every follower and a ring under every falling rock.</summary>
    /// <remarks>Compiled optimised from its first call, as the animation's pass is, for the same reason: it loops over the whole crowd each frame.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceAll(GameHost host)
    {
        var used = 0;
        var crowd = PositionSpaceSystem.Instance;
        if (crowd != null)
        {
            var followers = crowd.followersList;
            for (var i = 0; i < followers.Count; i++)
                if (Place(_shadows, shadowMaterial, used, followers[i].Transform.Position, followerSize)) used++;
        }
        Hide(_shadows, used);
        if (crowd != null) MakeAhead(crowd.followersList.Count + (crowd.Reserve?.Count ?? 0));

        var rings = 0;
        for (var i = _rocks.Count - 1; i >= 0; i--)
        {
            var rock = _rocks[i];
            if (!rock.IsAlive || !rock.SceneObject.ActiveInHierarchy)
            {
                _rocks.RemoveAt(i);
                continue;
            }
            if (Place(_rings, ringMaterial, rings, rock.Transform.Position, rock.Transform.LossyScale.X * 1.4f)) rings++;
        }
        Hide(_rings, rings);
    }

    /// <summary>Puts disc <paramref name="index"/> under <paramref name="world"/>; false when the point is not over the lane.</summary>
    private bool Place(List<Transform> pool, Material? material, int index, Vector3 world, float size)
    {
        var local = world - Transform.Position;
        if (local.Y <= surfaceY || MathF.Abs(local.X) > halfWidth || local.Z < 0f || local.Z > length) return false;
        while (pool.Count <= index) pool.Add(NewDisc(material));
        var disc = pool[index];
        if (!disc.SceneObject.ActiveSelf) disc.SceneObject.SetActive(true);
        disc.Position = new Vector3(world.X, Transform.Position.Y + surfaceY + 0.02f, world.Z);
        disc.LocalScale = new Vector3(size, 0.01f, size);
        return true;
    }

    /// <summary>
    /// Grows the pool of shadows to <paramref name="count"/> hidden discs: the crowd's copies held in reserve get theirs
    /// ahead, as the copies themselves are made ahead, so a gate that adds hundreds of followers makes no disc in its frame.
    /// </summary>
    private void MakeAhead(int count)
    {
        while (_shadows.Count < count) _shadows.Add(NewDisc(shadowMaterial));
    }

    private static void Hide(List<Transform> pool, int from)
    {
        for (var i = from; i < pool.Count; i++)
            if (pool[i].SceneObject.ActiveSelf) pool[i].SceneObject.SetActive(false);
    }

    private Transform NewDisc(Material? material)
    {
        var disc = SceneObject.CreateChild("Shadow", Transform);
        // Hidden until placed: a disc made ahead wakes its renderer only when it is first shown.
        disc.SetActive(false);
        disc.AddComponent<MeshFilter>().SharedMesh = _disc;
        disc.AddComponent<MeshRenderer>().SharedMaterial = material;
        return disc.Transform;
    }
}
