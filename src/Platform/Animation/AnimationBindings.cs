using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The animated channels of one hierarchy (a transform's position, rotation or scale, an object's active flag, a
/// component member), found once by path, with the rest pose they had when bound. Poses are arrays with one
/// <see cref="Vector4"/> per channel (rotations as quaternion x, y, z, w), so sampling, blending and applying them
/// allocate nothing.
/// </summary>
internal sealed class AnimationBindings
{
    private readonly Transform _root;
    private readonly List<Channel> _channels = new();
    private readonly Dictionary<ChannelKey, int> _index = new();
    private Channel[] _frozen = Array.Empty<Channel>();
    private Vector4[] _rest = Array.Empty<Vector4>();
    private readonly List<string> _missing = new();
    private bool _skippedOther;
    private bool _completed;
    // Only transforms are driven, and by these bindings alone: each write to them by anyone else sets Disturbed.
    private bool _guarded;
    private bool _disturbed = true;
    private Animator? _owner;

    /// <summary>Something may have changed a driven value since the last <see cref="Apply"/>.</summary>
    internal bool Disturbed
    {
        get => _disturbed;
        set
        {
            if (_disturbed == value) return;
            _disturbed = value;
            Tell();
        }
    }

    /// <summary>The animator playing these bindings. It is told whenever <see cref="Holds"/> changes, so its held frames read nothing here.</summary>
    internal Animator? Owner
    {
        get => _owner;
        set
        {
            _owner = value;
            Tell();
        }
    }

    public AnimationBindings(Transform root) => _root = root;

    public int ChannelCount => _frozen.Length;

    /// <summary>Finds the channels a clip drives; curves whose path or member is missing here are left out.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (_completed) throw new InvalidOperationException("Clips are bound before the rest pose is recorded.");
        var parts = new Dictionary<(int Channel, bool Euler), AnimationCurve?[]>();
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? _root : _root.Find(curve.Path);
            if (target == null)
            {
                if (!_missing.Contains(curve.Path)) _missing.Add(curve.Path);
                continue;
            }
            var (kind, part, euler) = Classify(curve.Property);
            var channel = kind == ChannelKind.Member ? MemberChannel(clip, target, curve) : ChannelOf(new ChannelKey(target, kind, null, null));
            if (channel < 0)
            {
                _skippedOther = true;
                continue;
            }
            if (!parts.TryGetValue((channel, euler), out var slots)) parts[(channel, euler)] = slots = new AnimationCurve?[4];
            slots[part] = curve.Curve;
        }

        var entries = new List<ClipBinding.Entry>(parts.Count);
        foreach (var ((channel, euler), slots) in parts)
        {
            // Quaternion curves win over Euler curves on the same object.
            if (euler && parts.ContainsKey((channel, false))) continue;
            var restEuler = euler ? Quat.ToEuler(_channels[channel].Target.LocalRotation) : Vector3.Zero;
            entries.Add(new ClipBinding.Entry(channel, slots[0], slots[1], slots[2], slots[3], euler, restEuler));
        }
        entries.Sort(static (a, b) => a.Channel.CompareTo(b.Channel));
        return new ClipBinding(clip, entries.ToArray());
    }

    /// <summary>Ends binding: records the rest pose of every channel found.</summary>
    public void Complete()
    {
        _completed = true;
        _frozen = _channels.ToArray();
        _rest = new Vector4[_frozen.Length];
        ReadCurrent(_rest);
        var guarded = true;
        foreach (var c in _frozen)
        {
            if (c.Kind is ChannelKind.Active or ChannelKind.Member) guarded = false;
            else if (!c.Target.ClaimAnimation(this)) guarded = false;
        }
        _guarded = guarded;
        Tell();
    }

    /// <summary>The hierarchy still shows the pose last applied: nothing else has written a driven value since.</summary>
    public bool Holds => _guarded && !_disturbed;

    internal void Unguard()
    {
        _guarded = false;
        Tell();
    }

    private void Tell()
    {
        if (_owner != null) _owner.BindingsHold = Holds;
    }

    /// <summary>Gives the driven transforms up, when these bindings are replaced or dropped.</summary>
    public void Release()
    {
        foreach (var c in _frozen)
            if (c.Kind is not (ChannelKind.Active or ChannelKind.Member)) c.Target.ReleaseAnimation(this);
        _guarded = false;
        Tell();
        _owner = null;
    }

    /// <summary>
    /// Each channel found, by its path from the root; null when a path does not lead back to its channel, or when members
    /// are animated (which component a member curve finds depends on the hierarchy's components).
    /// </summary>
    internal ChannelPath[]? ChannelPaths()
    {
        if (_skippedOther) return null;
        var paths = new ChannelPath[_frozen.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            var c = _frozen[i];
            if (c.Kind == ChannelKind.Member) return null;
            var path = c.Target.PathFrom(_root);
            if ((path.Length == 0 ? _root : _root.Find(path)) != c.Target) return null;
            paths[i] = new ChannelPath(path, c.Kind);
        }
        return paths;
    }

    /// <summary>The curve paths that found nothing in this hierarchy.</summary>
    internal string[] MissingPaths() => _missing.ToArray();

    /// <summary>
    /// The channels of another hierarchy at the same paths, completed; null when a path finds nothing, two find the same
    /// channel, or a path that found nothing before finds something here.
    /// </summary>
    internal static AnimationBindings? FromPlan(Transform root, ChannelPath[] channels, string[] missing)
    {
        foreach (var path in missing)
            if (root.Find(path) != null) return null;
        var bindings = new AnimationBindings(root);
        var list = bindings._channels;
        foreach (var c in channels)
        {
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (target == null) return null;
            foreach (var other in list)
                if (other.Target == target && other.Kind == c.Kind) return null;
            list.Add(new Channel(c.Kind, target, null, null));
        }
        bindings.Complete();
        return bindings;
    }

    /// <summary>Loads the channel list and the rest pose into the cache, as an animator's step is about to read them.</summary>
    internal void LoadChannelsAhead()
    {
        CacheAhead.Object(_frozen, ChannelLines);
        CacheAhead.Object(_rest, RestLines);
    }

    /// <summary>Loads the driven transforms into the cache; the channel list must be in already, or this waits on it.</summary>
    internal void LoadTargetsAhead()
    {
        var frozen = _frozen;
        for (var i = 0; i < frozen.Length; i++) CacheAhead.Object(frozen[i].Target, TargetLines);
    }

    private const int ChannelLines = 3, RestLines = 2, TargetLines = 3;

    public Vector4[] NewPose() => new Vector4[_frozen.Length];

    public void CopyRest(Vector4[] pose) => Array.Copy(_rest, pose, _rest.Length);

    /// <summary>Writes the rest pose back, e.g. before binding again.</summary>
    public void RestoreRest()
    {
        Apply(_rest);
        Disturbed = true;
    }

    public void ReadCurrent(Vector4[] pose)
    {
        for (var i = 0; i < _frozen.Length; i++)
        {
            ref readonly var c = ref _frozen[i];
            if (!c.Target.IsAlive) continue;
            pose[i] = c.Kind switch
            {
                ChannelKind.Position => new Vector4(c.Target.LocalPosition, 0f),
                ChannelKind.Rotation => ToVector(c.Target.LocalRotation),
                ChannelKind.Scale => new Vector4(c.Target.LocalScale, 0f),
                ChannelKind.Active => new Vector4(c.Target.SceneObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
                _ => c.Component!.IsAlive ? new Vector4(c.Accessor!.Get(c.Component), 0f, 0f, 0f) : pose[i],
            };
        }
    }

    /// <summary>Overwrites the channels the clip drives with their values at clip time <paramref name="time"/>.</summary>
    public void Sample(ClipBinding clip, float time, Vector4[] pose)
    {
        var entries = clip.Entries;
        var values = clip.CurveValuesAt(time);
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            pose[e.Channel] = Combine(in e, values[i], pose[e.Channel]);
        }
    }

    /// <summary>The value of one entry at <paramref name="time"/>; parts without a curve come from <paramref name="baseValue"/>.</summary>
    public Vector4 Evaluate(in ClipBinding.Entry e, float time, Vector4 baseValue) =>
        Combine(in e, ClipBinding.CurveValues(in e, time), baseValue);

    /// <summary>One entry's value from its curves' <paramref name="values"/>; parts without a curve come from <paramref name="baseValue"/>.</summary>
    private Vector4 Combine(in ClipBinding.Entry e, Vector4 values, Vector4 baseValue)
    {
        switch (_frozen[e.Channel].Kind)
        {
            case ChannelKind.Rotation when e.Euler:
                var angles = new Vector3(
                    e.X != null ? values.X : e.RestEuler.X,
                    e.Y != null ? values.Y : e.RestEuler.Y,
                    e.Z != null ? values.Z : e.RestEuler.Z);
                return ToVector(Quat.Euler(angles));
            case ChannelKind.Rotation:
                var q = new Vector4(
                    e.X != null ? values.X : baseValue.X,
                    e.Y != null ? values.Y : baseValue.Y,
                    e.Z != null ? values.Z : baseValue.Z,
                    e.W != null ? values.W : baseValue.W);
                var length = q.Length();
                return length < 1e-8f ? new Vector4(0f, 0f, 0f, 1f) : q / length;
            case ChannelKind.Position:
            case ChannelKind.Scale:
                return new Vector4(
                    e.X != null ? values.X : baseValue.X,
                    e.Y != null ? values.Y : baseValue.Y,
                    e.Z != null ? values.Z : baseValue.Z,
                    0f);
            default:
                return new Vector4(e.X != null ? values.X : baseValue.X, 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// Blends two values of a channel: positions, scales and members linearly, rotations by slerp; the active flag takes
    /// <paramref name="b"/>'s value from half way on.
    /// </summary>
    public Vector4 Blend(int channel, Vector4 a, Vector4 b, float t)
    {
        switch (_frozen[channel].Kind)
        {
            case ChannelKind.Rotation:
                return ToVector(Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t));
            case ChannelKind.Active:
                return t >= 0.5f ? b : a;
            default:
                return Vector4.Lerp(a, b, t);
        }
    }

    public void Blend(Vector4[] from, Vector4[] to, float t, Vector4[] output)
    {
        for (var i = 0; i < _frozen.Length; i++) output[i] = Blend(i, from[i], to[i], t);
    }

    /// <summary>Writes a pose to the hierarchy; values that already hold are not written, so unmoved transforms keep their version.</summary>
    /// <remarks>A transform's values are compared before its liveness is checked: most channels already hold, and the check is one more object to reach.</remarks>
    public void Apply(Vector4[] pose)
    {
        for (var i = 0; i < _frozen.Length; i++)
        {
            ref readonly var c = ref _frozen[i];
            var t = c.Target;
            var v = pose[i];
            switch (c.Kind)
            {
                case ChannelKind.Position:
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (t.LocalPosition != p && t.IsAlive) t.LocalPosition = p;
                    break;
                case ChannelKind.Rotation:
                    var q = ToQuaternion(v);
                    if (!Same(t.LocalRotation, q) && t.IsAlive) t.LocalRotation = q;
                    break;
                case ChannelKind.Scale:
                    var s = new Vector3(v.X, v.Y, v.Z);
                    if (t.LocalScale != s && t.IsAlive) t.LocalScale = s;
                    break;
                case ChannelKind.Active:
                    if (!t.IsAlive) break;
                    var active = v.X >= 0.5f;
                    if (t.SceneObject.ActiveSelf != active) t.SceneObject.SetActive(active);
                    break;
                default:
                    if (c.Component!.IsAlive && c.Accessor!.Get(c.Component) != v.X) c.Accessor.Set(c.Component, v.X);
                    break;
            }
        }
        Disturbed = false;
    }

    private static bool Same(Quaternion a, Quaternion b) =>
        MathF.Abs(a.X - b.X) < 1e-7f && MathF.Abs(a.Y - b.Y) < 1e-7f && MathF.Abs(a.Z - b.Z) < 1e-7f && MathF.Abs(a.W - b.W) < 1e-7f;

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private int MemberChannel(AnimationClip clip, Transform target, AnimationClip.CurveBinding curve)
    {
        var component = target.SceneObject.GetComponent(curve.ComponentType!);
        if (component == null) return -1;
        var accessor = MemberAccessor.For(curve.ComponentType!, curve.Member!);
        if (accessor == null)
        {
            Log.Warning($"Animation clip '{clip.Name}': {curve.ComponentType!.Name}.{curve.Member} is not a float, int or bool member.");
            return -1;
        }
        return ChannelOf(new ChannelKey(target, ChannelKind.Member, component, curve.Member), accessor);
    }

    private int ChannelOf(ChannelKey key, MemberAccessor? accessor = null)
    {
        if (_index.TryGetValue(key, out var index)) return index;
        index = _channels.Count;
        _channels.Add(new Channel(key.Kind, key.Target, key.Component, accessor));
        _index[key] = index;
        return index;
    }

    private static (ChannelKind Kind, int Part, bool Euler) Classify(AnimationProperty property) => property switch
    {
        AnimationProperty.PositionX => (ChannelKind.Position, 0, false),
        AnimationProperty.PositionY => (ChannelKind.Position, 1, false),
        AnimationProperty.PositionZ => (ChannelKind.Position, 2, false),
        AnimationProperty.RotationX => (ChannelKind.Rotation, 0, false),
        AnimationProperty.RotationY => (ChannelKind.Rotation, 1, false),
        AnimationProperty.RotationZ => (ChannelKind.Rotation, 2, false),
        AnimationProperty.RotationW => (ChannelKind.Rotation, 3, false),
        AnimationProperty.EulerX => (ChannelKind.Rotation, 0, true),
        AnimationProperty.EulerY => (ChannelKind.Rotation, 1, true),
        AnimationProperty.EulerZ => (ChannelKind.Rotation, 2, true),
        AnimationProperty.ScaleX => (ChannelKind.Scale, 0, false),
        AnimationProperty.ScaleY => (ChannelKind.Scale, 1, false),
        AnimationProperty.ScaleZ => (ChannelKind.Scale, 2, false),
        AnimationProperty.Active => (ChannelKind.Active, 0, false),
        _ => (ChannelKind.Member, 0, false),
    };

    internal enum ChannelKind { Position, Rotation, Scale, Active, Member }

    /// <summary>Where a channel lives, by path from the root, and what it drives there.</summary>
    internal readonly record struct ChannelPath(string Path, ChannelKind Kind);

    private readonly record struct ChannelKey(Transform Target, ChannelKind Kind, Component? Component, string? Member);

    private readonly record struct Channel(ChannelKind Kind, Transform Target, Component? Component, MemberAccessor? Accessor);
}
