using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// The components one frame phase calls, in registration order. Removal leaves a hole that is closed after the next
/// pass (or when the list must grow), so a pass never skips or repeats a component and destroying thousands of
/// components costs one packing, not one each.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, FixedUpdate, LateUpdate }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(Kind kind) => _kind = kind;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length)
        {
            if (_iterating == 0 && _holes > 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        slot = _count;
        _items[_count++] = c;
    }

    /// <summary>Grows the list ahead so <paramref name="more"/> components join without growing it.</summary>
    public void MakeRoom(int more)
    {
        if (_count + more > _items.Length) Array.Resize(ref _items, (int)BitOperations.RoundUpToPowerOf2((uint)(_count + more)));
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="call"/> on every component registered when the pass began.</summary>
    public void ForEach(Action<Component> call, SceneLifecycle errors)
    {
        var n = _count;
        var ahead = n >= LoadAheadCount;
        _iterating++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (ahead && i + Lead < n && _items[i + Lead] is { } next) CacheAhead.Object(next, Lines);
                var c = _items[i];
                if (c == null) continue;
                try { call(c); }
                catch (Exception e) when (errors.Report(c, e)) { }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    /// <summary>
    /// Components from which on a pass loads each component's object a few places ahead of its call: fewer stay in the
    /// processor's cache from one pass to the next, more (a crowd's scripts) lie far apart on the heap, and each call
    /// would otherwise wait for its object's lines before the next call could ask for its own.
    /// </summary>
    private const int LoadAheadCount = 2048;

    private const int Lead = 16;

    /// <summary>The lines a call's fields take in a script of a few fields past the component's own.</summary>
    private const int Lines = 3;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c == null) continue;
            _items[write] = c;
            Slot(c) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case Kind.Update: return ref c.State.UpdateSlot;
            case Kind.FixedUpdate: return ref c.State.FixedUpdateSlot;
            default: return ref c.State.LateUpdateSlot;
        }
    }
}
