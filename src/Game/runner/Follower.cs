using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// One member of the crowd. It is the part of the crowd that touches the world, so it decides what each contact means:
/// gates change the crowd, walls and rocks knock it out, the landing and finish zones end the run. The formation does
/// the bookkeeping.
/// </summary>
public class Follower : Gameobject
{
    public Location location;
    public Transform? bone;
    public RagdollController? ragdollController;
    public SceneObject? blobPrefab;
    public SceneObject? bloodPrefab;
    public Transform? cameraDie;

    /// <summary>
    /// Where <see cref="cameraDie"/> is made under the follower when the camera first asks for it; null for none. Only
    /// the last follower lost is ever looked at from there, and a crowd of thousands would carry one idle object each.
    /// </summary>
    public Vector3? cameraDiePosition;

    public Quaternion cameraDieRotation = Quaternion.Identity;
    public ParticleSystem[] trails = Array.Empty<ParticleSystem>();
    [NonSerialized] public Rigidbody? rb;

    /// <summary>Position in the formation's follower list, so leaving it needs no search.</summary>
    [NonSerialized] internal int listIndex = -1;

    /// <summary>Set while a batch removal has taken the follower out but the list is not yet compacted.</summary>
    [NonSerialized] internal bool leavingList;

    /// <summary>The layer of the follower model in formation.</summary>
    public const int CrowdLayer = 8;

    /// <summary>The layer a knocked-out follower moves to: it no longer meets the crowd in formation.</summary>
    public const int FallenLayer = 9;

    public PositionSpaceSystem? spaceSystem => PositionSpaceSystem.Instance;

    /// <summary>A copy of <paramref name="creatableFollower"/> at a local pose: one the formation made ahead of time, or a fresh one.</summary>
    public static Follower CreateFollower(Follower creatableFollower, Transform parent, Vector3 position, Quaternion rotation)
    {
        var reserve = PositionSpaceSystem.Instance?.Reserve;
        var follower = reserve != null && reserve.Template == creatableFollower.SceneObject
            ? reserve.Take(parent).GetComponent<Follower>()!
            : Instantiate(creatableFollower, parent);
        follower.Transform.SetLocalPositionAndRotation(position, rotation);
        return follower;
    }

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        var data = MainData.Instance;
        if (data == null) return;
        if (data.gameState == MainData.GameState.PlayingGame) state = IStates.State.Fly;
        else if (data.gameState == MainData.GameState.TapToStartWindow) state = IStates.State.Idle;
    }

    protected override void FixedUpdate()
    {
        if (state == IStates.State.Run) return;
        var data = MainData.Instance;
        if (data == null || data.gameState != MainData.GameState.PlayingAnimation) return;
        state = IStates.State.Run;
        PositionSpaceSystem.Instance?.StartMoveForward();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A knocked-out follower waiting for its ragdoll falls with its own box; it no longer counts as crowd.
        if (state == IStates.State.Fall) return;
        var formation = PositionSpaceSystem.Instance;
        if (formation == null) return;

        var gate = other.GetComponent<Multiplier>();
        if (gate != null && !gate.IsUsedUp)
        {
            var count = formation.countFollowers;
            formation.GetBonusParachutists(gate.instantiateObject, gate.Count(count) - count);
            GateFeedback.Instance?.Passed(gate, count, formation.countFollowers);
            gate.DestroySelf();
        }

        if (state == IStates.State.Win) return;
        if (other.CompareTag("Landing"))
        {
            AirTrailsOff();
            formation.Landing(other.Transform);
        }
        if (state != IStates.State.Win && other.CompareTag("Finish")) formation.Finished();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (state == IStates.State.Fall) return;
        var other = collision.Collider;
        if (other.CompareTag("Wall"))
        {
            AirTrailsOff();
            Bleed();
            if (collision.ContactCount > 0) Splat(collision.GetContact(0));
            LeaveFormation();
        }
        if (other.CompareTag("Rock"))
        {
            GameSound.Play(GameSound.RockImpact);
            AirTrailsOff();
            Bleed();
            LeaveFormation();
        }
        if (state == IStates.State.Win && TouchesDown(collision)) rb!.Sleep();
    }

    /// <summary>
    /// A winner coming down on solid ground stays where it touched down: a thousand of them standing awake on the finish
    /// platform would cost the simulation their contacts every step up to the reward panel. Only static ground below
    /// counts; sleeping against a body would hold that body still too, and one brushing a side falls on.
    /// </summary>
    private bool TouchesDown(Collision collision) =>
        rb is { IsKinematic: false } && collision.Rigidbody == null && collision.ContactCount > 0
        && collision.GetContact(0).Normal.Y > GroundNormalY;

    /// <summary>How upright a contact's normal must be for the surface to be ground: about 45 degrees of slope at most.</summary>
    private const float GroundNormalY = 0.7f;

    /// <summary>The anchor of the knock-out view: <see cref="cameraDie"/>, made at <see cref="cameraDiePosition"/> on first use.</summary>
    public Transform? CameraDieAnchor()
    {
        if (cameraDie != null || cameraDiePosition is not { } position) return cameraDie;
        var anchor = SceneObject.CreateChild("CameraDie", Transform);
        anchor.Layer = SceneObject.Layer;
        anchor.Transform.SetLocalPositionAndRotation(position, cameraDieRotation);
        cameraDie = anchor.Transform;
        return cameraDie;
    }

    /// <summary>Knocks this follower out of its place; one already out leaves alone whoever stands there now.</summary>
    private void LeaveFormation()
    {
        var formation = PositionSpaceSystem.Instance;
        if (formation != null && formation.IsInPlace(this)) formation.RemoveValueDictionary(location.series, location.place);
    }

    private void Bleed()
    {
        if (bloodPrefab == null || bone == null) return;
        var blood = Instantiate(bloodPrefab, bone);
        // A burst is spent once its last particle has died. Gone then, a mass knock-out leaves no idle systems behind,
        // nor their particle buffers for the collector to copy in the middle of the run.
        if (blood.GetComponent<ParticleSystem>() is { Main: { Loop: false } main })
            Destroy(blood, (main.StartDelay + main.Duration + main.StartLifetime.Max) / MathF.Max(main.SimulationSpeed, 1e-3f));
    }

    /// <summary>A splat on the wall where the follower hit it, facing along the contact normal, turned by a random angle.</summary>
    private void Splat(ContactPoint contact)
    {
        if (blobPrefab == null) return;
        var level = LevelManager.Instance?.currentLevel;
        var blob = Instantiate(blobPrefab, contact.Point, Quat.LookRotation(contact.Normal), level?.Transform);
        var euler = blob.Transform.EulerAngles;
        blob.Transform.LocalRotation = Quat.Euler(euler.X, euler.Y, (SceneObject.Scene?.Host ?? GameHost.Current!).Random.Range(0, 360));
    }

    /// <summary>Knocks the follower out; the formation has already taken it out of its place.</summary>
    public void Crash()
    {
        GameSound.Play(GameSound.KnockOut);
        var formation = PositionSpaceSystem.Instance;
        if (ragdollController == null || formation == null || formation.RagdollNowOrLater(this))
        {
            Ragdoll();
            return;
        }
        state = IStates.State.Fall;
        // Falling whole, the follower meets the world only with the collider on its own object; its parts get theirs
        // with the ragdoll, which moves them to the fallen layer too. A ÷ gate knocks out thousands in one call, and
        // walking seven parts each that nothing has touched for frames would cost more than the rest of the knock-out.
        SceneObject.Layer = FallenLayer;
        var level = LevelManager.Instance?.currentLevel;
        Transform.SetParent(level?.Transform, true);
        if (rb != null) rb.IsKinematic = false;
    }

    /// <summary>Hands the knocked-out follower to its ragdoll.</summary>
    public void Ragdoll()
    {
        ragdollController?.ActivateRagdoll();
        if (ragdollController != null) PositionSpaceSystem.Instance?.RagdollStarted(this);
        state = IStates.State.Fall;
        SetLayer(Transform, FallenLayer);
        var level = LevelManager.Instance?.currentLevel;
        Transform.SetParent(level?.Transform, true);
        if (rb == null) return;
        rb.IsKinematic = false;
        // The parts' bodies now carry the follower; its own body, left free, would drag them once they come to rest.
        rb.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Puts <paramref name="t"/> and everything under it on <paramref name="layer"/>.</summary>
    internal static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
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
