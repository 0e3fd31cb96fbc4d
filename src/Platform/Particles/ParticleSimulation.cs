namespace SkyCrowd.Platform;

/// <summary>
/// Advances every enabled particle system of the scene once per frame, after animation and before LateUpdate, and
/// hands out the seeds of systems that pick their own (a sequence derived from the host's seed).
/// </summary>
public sealed class ParticleSimulation
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly GameRandom _seeds;

    internal ParticleSimulation(Scene scene)
    {
        Scene = scene;
        _seeds = new GameRandom(unchecked((scene.Host?.Random.Seed ?? 0) * 7919 + 104729));
    }

    public Scene Scene { get; }

    /// <summary>Enabled systems on active objects; one that leaves makes room by moving the last one into its place.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem system)
    {
        if (system.SimulationSlot >= 0) return;
        system.SimulationSlot = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var slot = system.SimulationSlot;
        if (slot < 0 || slot >= _systems.Count || _systems[slot] != system) return;
        var last = _systems[^1];
        _systems[slot] = last;
        last.SimulationSlot = slot;
        _systems.RemoveAt(_systems.Count - 1);
        system.SimulationSlot = -1;
    }

    internal uint NextSeed() => _seeds.NextUInt();

    internal void Update(float deltaTime)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            if (system.NeedsStep) system.Step(deltaTime);
        }
    }
}
