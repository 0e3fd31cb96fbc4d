/*
 * Appends contact callbacks to one list in order of arrival, each under a kind string such as
 * "TriggerEnter" or "CollisionExit". Tests then count or look up events by that string, which must
 * match exactly, including case.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>Notes every contact callback its object receives, with the collision data of collision callbacks.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<(string Kind, Collider Other, Collision? Collision)> Events = new();

    public int Count(string kind)
    {
        var n = 0;
        foreach (var e in Events)
            if (e.Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Ask only for collision kinds: trigger events are stored with a null collision, which the
    /// null-forgiving operator would pass on.
    /// </summary>
    public Collision First(string kind)
    {
        foreach (var e in Events)
            if (e.Kind == kind) return e.Collision!;
        throw new InvalidOperationException($"No {kind} recorded.");
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add(("TriggerEnter", other, null));
    protected internal override void OnTriggerExit(Collider other) => Events.Add(("TriggerExit", other, null));
    protected internal override void OnCollisionEnter(Collision collision) => Events.Add(("CollisionEnter", collision.Collider, collision));
    protected internal override void OnCollisionExit(Collision collision) => Events.Add(("CollisionExit", collision.Collider, collision));
}
