using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Emits and moves particles: a steady rate and bursts while playing, each particle living out its start lifetime
/// under its velocity and a share of gravity. The scene's <see cref="ParticleSimulation"/> advances it once a frame.
/// Play, Stop, Pause and Clear act on child systems too unless told otherwise. Randomness comes from the system's own
/// generator, reseeded on every Play: from <see cref="RandomSeed"/>, or from the scene's sequence when
/// <see cref="UseAutoRandomSeed"/> is set, so a run with the same host seed repeats exactly.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The gravity <see cref="ParticleMainModule.GravityModifier"/> scales, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private readonly ParticleMainModule _main = new();
    private readonly ParticleEmissionModule _emission = new();
    private readonly ParticleShapeModule _shape = new();
    private readonly ParticleColorOverLifetimeModule _colorOverLifetime = new();
    private Material? _material;
    private bool _useAutoRandomSeed = true;
    private uint _randomSeed;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _paused;
    [NonSerialized] private float _time;
    [NonSerialized] private float _delayLeft;
    [NonSerialized] private float _rateCarry;
    [NonSerialized] private GameRandom? _random;
    [NonSerialized] private ParticleSimulation? _simulation;

    /// <summary>Where this system sits in its simulation's list, so joining and leaving it need no search.</summary>
    [NonSerialized] internal int SimulationSlot = -1;

    public ParticleMainModule Main => _main;
    public ParticleEmissionModule Emission => _emission;
    public ParticleShapeModule Shape => _shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;

    /// <summary>What the window draws each particle with (a billboard); the default particle look when null.</summary>
    public Material? Material { get => _material; set => _material = value; }

    public bool UseAutoRandomSeed { get => _useAutoRandomSeed; set => _useAutoRandomSeed = value; }

    /// <summary>The seed every Play starts from when <see cref="UseAutoRandomSeed"/> is off.</summary>
    public uint RandomSeed { get => _randomSeed; set => _randomSeed = value; }

    /// <summary>Playing and not paused; false after Stop even while particles remain.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Starts (or resumes after a pause) emitting. A fresh start begins the cycle at 0; live particles stay.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, ParticleStopBehavior.StopEmitting, withChildren);

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        Apply(Op.Stop, behavior, withChildren);

    /// <summary>Freezes particles and emission until the next Play.</summary>
    public void Pause(bool withChildren = true) => Apply(Op.Pause, ParticleStopBehavior.StopEmitting, withChildren);

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, ParticleStopBehavior.StopEmitting, withChildren);

    /// <summary>
    /// Playing or holding particles (this system or, with children, any below it). Named apart from
    /// <see cref="Component.IsAlive"/>, which tells whether the component still exists.
    /// </summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; they then live out their lifetime.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++) EmitOne();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many it copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(_count, buffer.Length);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="buffer"/> (all when -1), up to the capacity.</summary>
    public void SetParticles(Particle[] buffer, int size = -1)
    {
        EnsureCapacity();
        var n = size < 0 ? buffer.Length : Math.Min(size, buffer.Length);
        n = Math.Min(n, _particles.Length);
        Array.Copy(buffer, _particles, n);
        _count = n;
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        _main.SimulationSpace == ParticleSimulationSpace.World ? position : Transform.Position + Vector3.Transform(position, Transform.Rotation);

    /// <summary>The colour to draw a particle with: its start colour under the colour-over-lifetime tint.</summary>
    public Color GetCurrentColor(in Particle particle) =>
        _colorOverLifetime.Enabled
            ? particle.StartColor * Color.Lerp(_colorOverLifetime.StartColor, _colorOverLifetime.EndColor, particle.NormalizedAge)
            : particle.StartColor;

    /// <summary>Moves the live particles, removes those whose lifetime ran out, then emits this step's new ones.</summary>
    internal void Step(float deltaTime)
    {
        if (_paused) return;
        var dt = deltaTime * _main.SimulationSpeed;
        if (dt <= 0f) return;
        Age(dt);
        if (_playing && _emitting) EmitOverTime(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    internal bool NeedsStep => (_playing || _count > 0) && !_paused;

    protected internal override void OnEnable()
    {
        _simulation = SceneObject.Scene?.Particles;
        _simulation?.Add(this);
        if (_main.PlayOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        _simulation?.Remove(this);
        _simulation = null;
        Stop(false, ParticleStopBehavior.StopEmittingAndClear);
    }

    private void Age(float dt)
    {
        var gravity = Gravity * (_main.GravityModifier * dt);
        if (_main.SimulationSpace == ParticleSimulationSpace.Local && _count > 0)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (write != i) _particles[write] = p;
            write++;
        }
        _count = write;
    }

    private void EmitOverTime(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureCapacity();
        var duration = _main.Duration > 0f ? _main.Duration : 0f;
        var remaining = dt;
        // A step that crosses the end of a cycle is split there, so bursts of both cycles fire.
        while (remaining > 0f && _emitting)
        {
            var start = _time;
            var end = duration > 0f ? Math.Min(start + remaining, duration) : start + remaining;
            // What rounding leaves of a step can be too small to move the cycle time at all; it is dropped.
            if (end <= start && (duration <= 0f || start < duration)) break;
            EmitBetween(start, end);
            remaining -= end - start;
            _time = end;
            if (duration > 0f && _time >= duration)
            {
                if (_main.Loop) _time = 0f;
                else _emitting = false;
            }
            else if (duration <= 0f)
            {
                if (!_main.Loop) _emitting = false;
                break;
            }
        }
    }

    private void EmitBetween(float start, float end)
    {
        if (!_emission.Enabled) return;
        _rateCarry += _emission.RateOverTime.Sample(Random) * (end - start);
        var steady = (int)MathF.Floor(_rateCarry);
        _rateCarry -= steady;
        Emit(steady);
        var bursts = _emission.Bursts;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.Cycles);
            for (var k = 0; k < cycles; k++)
            {
                var at = burst.Time + k * burst.RepeatInterval;
                if (at >= start && at < end) Emit(burst.Count);
            }
        }
    }

    private void EmitOne()
    {
        var random = Random;
        var (position, direction) = _shape.Sample(random);
        var velocity = direction * _main.StartSpeed.Sample(random);
        if (_main.SimulationSpace == ParticleSimulationSpace.World)
        {
            var rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(position, rotation);
            velocity = Vector3.Transform(velocity, rotation);
        }
        var lifetime = _main.StartLifetime.Sample(random);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
            StartSize = _main.StartSize.Sample(random),
            StartColor = _main.StartColor,
            Rotation = _main.StartRotation.Sample(random),
        };
    }

    private GameRandom Random => _random ??= new GameRandom(NextSeed());

    private int NextSeed() => _useAutoRandomSeed ? (int)(SceneObject.Scene?.Particles.NextSeed() ?? 0u) : (int)_randomSeed;

    private void EnsureCapacity()
    {
        var max = Math.Max(0, _main.MaxParticles);
        if (_particles.Length == max) return;
        Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
    }

    private void ApplySelf(Op op, ParticleStopBehavior behavior)
    {
        switch (op)
        {
            case Op.Play:
                if (_paused)
                {
                    _paused = false;
                    if (_playing) return;
                }
                if (_playing) return;
                _playing = _emitting = true;
                _time = 0f;
                _rateCarry = 0f;
                _delayLeft = _main.StartDelay;
                if (_random == null) _random = new GameRandom(NextSeed());
                else _random.Seed = NextSeed();
                break;
            case Op.Stop:
                _playing = _emitting = _paused = false;
                if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
                break;
            case Op.Pause:
                if (_playing || _count > 0) _paused = true;
                break;
            case Op.Clear:
                _count = 0;
                break;
        }
    }

    private void Apply(Op op, ParticleStopBehavior behavior, bool withChildren)
    {
        ApplySelf(op, behavior);
        if (withChildren) ApplyToChildren(Transform, op, behavior);
    }

    private static void ApplyToChildren(Transform parent, Op op, ParticleStopBehavior behavior)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem ps && ps.IsAlive) ps.ApplySelf(op, behavior);
            ApplyToChildren(child, op, behavior);
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem ps && ps.IsAlive && ps.IsRunning(false)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private enum Op
    {
        Play,
        Stop,
        Pause,
        Clear,
    }
}
