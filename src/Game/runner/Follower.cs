using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// One member of the crowd. It is the part of the crowd that touches the world, so it decides what each contact means;
/// the formation does the bookkeeping.
/// </summary>
public class Follower : Gameobject
{
    public Location location;
    public Transform? bone;
    public SceneObject? blobPrefab;
    public SceneObject? bloodPrefab;
    public Transform? cameraDie;
    public ParticleSystem[] trails = Array.Empty<ParticleSystem>();

    /// <summary>Position in the formation's follower list, so leaving it needs no search.</summary>
    [NonSerialized] internal int listIndex = -1;

    /// <summary>Set while a batch removal has taken the follower out but the list is not yet compacted.</summary>
    [NonSerialized] internal bool leavingList;

    public PositionSpaceSystem? spaceSystem => PositionSpaceSystem.Instance;

    public static Follower CreateFollower(Follower creatableFollower, Transform parent, Vector3 position, Quaternion rotation)
    {
        var follower = Instantiate(creatableFollower, parent);
        follower.Transform.LocalPosition = position;
        follower.Transform.LocalRotation = rotation;
        return follower;
    }

    /// <summary>Knocks the follower out; the formation has already taken it out of its place.</summary>
    public void Crash()
    {
        state = IStates.State.Fall;
    }

    /// <summary>Switches to flight and plays the air trails.</summary>
    public void AirTrails()
    {
        state = IStates.State.Fly;
        foreach (var trail in trails)
            if (trail != null) trail.Play();
    }

    public void AirTrailsOff()
    {
        foreach (var trail in trails)
            if (trail != null) trail.Stop();
    }

    public void DestroySelf() => Destroy(SceneObject);

    private IEnumerator Death()
    {
        yield return new WaitForSeconds(3f);
        DestroySelf();
    }
}
