using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Two colliders in contact, <see cref="A"/> having the lower id. The contact data is the deepest point found in the
/// step it was last seen; <see cref="Normal"/> points from A towards B.
/// </summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool Trigger;
    public bool Entered;
    public int SeenStep;
    public bool HasContact;
    public float Depth;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;

    public void Reset(Collider a, Collider b, long key, bool trigger)
    {
        A = a;
        B = b;
        Key = key;
        Trigger = trigger;
        Entered = false;
        SeenStep = -1;
        HasContact = false;
    }
}
