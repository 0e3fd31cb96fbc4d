using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Advances every enabled animator and clip player of the scene once per frame, after Update and before LateUpdate, in
/// the order they were enabled. They join when enabled and leave when disabled or destroyed; one that leaves during the
/// pass is skipped, one that joins steps from the next frame. Leaving only empties a slot; the slots are packed once at
/// the end of the next pass, so thousands leaving at once cost no more than one pass.
/// </summary>
public sealed class AnimationSystem
{
    private IAnimationStepper?[] _items = new IAnimationStepper?[32];
    private int _count;
    private int _holes;

    internal AnimationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Animators and clip players currently stepped.</summary>
    public int Count => _count - _holes;

    internal void Register(IAnimationStepper item)
    {
        if (item.AnimationSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.AnimationSlot = _count;
        _items[_count++] = item;
    }

    /// <summary>Grows the list ahead so <paramref name="more"/> steppers join without growing it.</summary>
    internal void MakeRoom(int more)
    {
        if (_count + more > _items.Length) Array.Resize(ref _items, (int)BitOperations.RoundUpToPowerOf2((uint)(_count + more)));
    }

    internal void Unregister(IAnimationStepper item)
    {
        var slot = item.AnimationSlot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        _items[slot] = null;
        item.AnimationSlot = -1;
        _holes++;
    }

    internal void Update(float deltaTime)
    {
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            try { item.Step(deltaTime); }
            catch (Exception e) when (Scene.Lifecycle.Report((Component)item, e)) { }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            item.AnimationSlot = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
