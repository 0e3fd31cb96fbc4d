namespace SkyCrowd.Platform;

/// <summary>
/// Curves bound to objects by their path below the animated root ("" is the root, "Body/Arm" a grandchild): local position,
/// rotation and scale, the active flag and members of components. A clip is a shared resource: copies of an animated object
/// use the same clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = new();
    private float _explicitLength = -1f;
    private float _measuredLength;
    private int _measuredEdits = -1;
    private int _measuredVersion = -1;
    private WrapMode _wrapMode;
    private int _version;

    public AnimationClip(string name = "New Clip") => Name = name;

    public string Name { get; set; }

    /// <summary>Samples per second the clip was authored at; informative, playback is continuous.</summary>
    public float FrameRate { get; set; } = 60f;

    public WrapMode WrapMode
    {
        get => _wrapMode;
        set { _wrapMode = value; _version++; }
    }

    /// <summary>Whether the clip loops (<see cref="WrapMode"/> Loop or PingPong); setting picks Loop or Once.</summary>
    public bool IsLooping
    {
        get => _wrapMode is WrapMode.Loop or WrapMode.PingPong;
        set => WrapMode = value ? WrapMode.Loop : WrapMode.Once;
    }

    /// <summary>Seconds: the time of the last key of any curve, unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_explicitLength >= 0f) return _explicitLength;
            // Read every frame by every animator playing the clip: measured again only after some curve was edited.
            var edits = AnimationCurve.Edits;
            if (edits != _measuredEdits || _version != _measuredVersion)
            {
                _measuredEdits = edits;
                _measuredVersion = _version;
                _measuredLength = 0f;
                for (var i = 0; i < _curves.Count; i++) _measuredLength = MathF.Max(_measuredLength, _curves[i].Curve.EndTime);
            }
            return _measuredLength;
        }
        set
        {
            _explicitLength = value < 0f ? -1f : value;
            _version++;
        }
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;
    public bool IsEmpty => _curves.Count == 0;

    /// <summary>Grows whenever the set of curves changes, so animators know to bind again.</summary>
    internal int Version => _version;

    /// <summary>Sets (or with null removes) the curve of a transform property or the active flag of the object at <paramref name="path"/>.</summary>
    public void SetCurve(string path, AnimationProperty property, AnimationCurve? curve)
    {
        if (property == AnimationProperty.Member)
            throw new ArgumentException("Members of components are set with SetCurve(path, componentType, member, curve).", nameof(property));
        Set(new CurveBinding(path ?? "", property, null, null, curve!), curve == null);
    }

    /// <summary>
    /// Sets (or with null removes) the curve of a float, int or bool member of the first <paramref name="componentType"/>
    /// on the object at <paramref name="path"/>. <paramref name="member"/> is a field or property name, and may reach into
    /// a struct ("Color.a").
    /// </summary>
    public void SetCurve(string path, Type componentType, string member, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(member);
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        Set(new CurveBinding(path ?? "", AnimationProperty.Member, componentType, member, curve!), curve == null);
    }

    public AnimationCurve? GetCurve(string path, AnimationProperty property)
    {
        foreach (var c in _curves)
            if (c.Property == property && c.Path == path && c.ComponentType == null) return c.Curve;
        return null;
    }

    public AnimationCurve? GetCurve(string path, Type componentType, string member)
    {
        foreach (var c in _curves)
            if (c.ComponentType == componentType && c.Member == member && c.Path == path) return c.Curve;
        return null;
    }

    public void ClearCurves()
    {
        _curves.Clear();
        _version++;
    }

    /// <summary>Applies the clip's pose at <paramref name="time"/> to the hierarchy under <paramref name="root"/>, at once.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bindings = new AnimationBindings(root.Transform);
        var clip = bindings.Bind(this);
        bindings.Complete();
        var pose = bindings.NewPose();
        bindings.ReadCurrent(pose);
        bindings.Sample(clip, ClipTime(time, Length, _wrapMode), pose);
        bindings.Apply(pose);
    }

    /// <summary>Where in the clip a play time lands under a wrap mode.</summary>
    internal static float ClipTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }

    private void Set(CurveBinding binding, bool remove)
    {
        for (var i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (c.Path != binding.Path || c.Property != binding.Property || c.ComponentType != binding.ComponentType || c.Member != binding.Member)
                continue;
            if (remove) _curves.RemoveAt(i);
            else _curves[i] = binding;
            _version++;
            return;
        }
        if (remove) return;
        _curves.Add(binding);
        _version++;
    }

    public override string ToString() => Name;

    /// <summary>One curve and what it drives.</summary>
    /// <param name="Path">Path of the driven object below the animated root; "" for the root.</param>
    /// <param name="Property">The driven property.</param>
    /// <param name="ComponentType">For <see cref="AnimationProperty.Member"/>: the component type.</param>
    /// <param name="Member">For <see cref="AnimationProperty.Member"/>: the field or property, dotted into structs.</param>
    /// <param name="Curve">The values over time.</param>
    public sealed record CurveBinding(string Path, AnimationProperty Property, Type? ComponentType, string? Member, AnimationCurve Curve);
}
