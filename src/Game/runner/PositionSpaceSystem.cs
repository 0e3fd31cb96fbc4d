using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The crowd formation on the hero: followers stand in a wedge of series behind the hero (series k holds 2k + 1 places,
/// k × offsetSeries back), gates add and remove followers, obstacles knock single followers out, and the formation runs the
/// landing and the finish and reports the loss of the whole crowd.
/// </summary>
public class PositionSpaceSystem : Script
{
    public enum Mode
    {
        None = 0,
        Increase = 1,
        Decrease = -1,
    }

    /// <summary>
    /// The largest crowd. Without a bound a few multiplying gates would ask for millions of followers and freeze the game;
    /// the frame-cost benchmarks hold frame rate up to this size.
    /// </summary>
    public const int CrowdCap = 10_000;

    /// <summary>The one formation; the last one created wins.</summary>
    public static PositionSpaceSystem? Instance { get; private set; }

    public int startCount = 1;
    public float offsetSeries = 4f;
    public float offsetPlace = 4f;
    public FollowerForCamera? followerForCamera;
    public Vector3 distanceForOneFollower;
    public Follower? startFollower;
    public PullObjects? PullObjects;
    public Dictionary<int, PullObjects> followersDictionary = new();
    public int countFollowers;
    public List<Follower> followersList = new();
    public Transform? cameraFace;
    public Transform? cameraFly;
    public LevelCompleteExplosion? VFXWin;
    public List<int> keysRemoved = new();
    public int lastSeries;
    public Mode mode = Mode.None;

    /// <summary>The crowd never grows past this; an increase that would pass it fills the crowd to it.</summary>
    public int maxFollowers = CrowdCap;

    /// <summary>The crowd is at <see cref="maxFollowers"/>.</summary>
    public bool IsFull => countFollowers >= maxFollowers;

    /// <summary>The finish's multiplier zones: each winner pays its earnings once more for every step past ×1.</summary>
    public FinishZones? finishZones;

    /// <summary>While a decrease runs, followers leave the list in one compaction at its end rather than one shift each.</summary>
    [NonSerialized] private bool _batchListRemoval;

    [NonSerialized] private int _pendingListRemovals;

    [NonSerialized] private Routine? _landing;

    /// <summary>Ragdolls built in one physics step at most; a ÷ gate knocks out thousands at once.</summary>
    public int ragdollsPerStep = 16;

    /// <summary>Knocked-out followers falling whole until a later step has room for their ragdoll, oldest first.</summary>
    [NonSerialized] private readonly Queue<Follower> _ragdollQueue = new();

    /// <summary>
    /// Ragdolls simulated at once at most; beyond it knocked-out followers fall whole until their turn. A wall that stops
    /// hundreds at once piles them up in view: each ragdoll there costs the solver seven bodies and their joints, and
    /// sixteen of them make the wall's frames a fifth cheaper than thirty-two did.
    /// </summary>
    public int maxRagdolls = 16;

    /// <summary>How far behind the camera's plane a ragdoll freezes: there nobody sees it, and a pile left behind at a wall costs the physics as much as one in view.</summary>
    public float freezeBehindCamera = 2f;

    /// <summary>How far below the crowd a ragdoll out of the view, under it or beside it, freezes: it fell off the track, and the camera moving on never sees it again.</summary>
    public float freezeBelowCrowd = 2f;

    /// <summary>How far past the view's edges, in parts of the view, a ragdoll counts as out of it.</summary>
    private const float ViewMargin = 0.1f;

    /// <summary>Ragdolls being simulated, oldest first.</summary>
    [NonSerialized] private readonly List<Follower> _liveRagdolls = new();

    [NonSerialized] private double _ragdollStep = -1;
    [NonSerialized] private int _ragdollsThisStep;

    /// <summary>
    /// Copies of the follower made ahead at most: enough for a ×3 gate on a crowd of 3,000 in one frame. A gate that adds
    /// more gets the rest as fresh copies, in the same frame.
    /// </summary>
    public const int ReserveCap = 6_000;

    /// <summary>Copies made ahead per frame to refill the reserve when the run asks more of it than the load foresaw.</summary>
    public int reservePerFrame = 64;

    /// <summary>Copies of <see cref="startFollower"/> made ahead for the gates: a gate that adds thousands then copies none in its frame.</summary>
    [NonSerialized] private CopyReserve? _reserve;

    /// <summary>The level's gates not yet passed, in track order (by their place along it), for the size of the reserve.</summary>
    [NonSerialized] private readonly List<(Multiplier Gate, float Z)> _gates = new();

    /// <summary>Gates nearer than this along the track stand in one row: the crowd goes through one of them.</summary>
    private const float GateRowDepth = 0.5f;

    /// <summary>Set when a gate arrives: the next frame fills the reserve whole, as the level loads.</summary>
    [NonSerialized] private bool _fillReserve;

    /// <summary>
    /// Frames the reserve waits before it refills: the frame of a gate that took copies and the one after it, where the
    /// new followers first run, are the dearest of all.
    /// </summary>
    [NonSerialized] private int _reserveRests;

    /// <summary>
    /// Set by a gate that took copies until the next physics step, whose frame rests too: that step builds the new
    /// followers' bodies, and a frame may have no step at all, so the frame after the gate's is not always it.
    /// </summary>
    [NonSerialized] private bool _reserveAwaitsStep;

    /// <summary>The copies made ahead, or null before the formation has started.</summary>
    public CopyReserve? Reserve => _reserve;

    protected override void Awake()
    {
        Instance = this;
        // A knocked-out follower falls through the crowd still in formation: the crowd would otherwise sweep every fallen
        // body along, and a wall that stops hundreds at once turns into a pile the whole crowd ploughs through. Followers
        // in formation stand apart and never touch one another, so they are no pairs to the physics either.
        var physics = SceneObject.Scene?.Physics;
        physics?.IgnoreLayerCollision(Follower.CrowdLayer, Follower.FallenLayer);
        physics?.IgnoreLayerCollision(Follower.CrowdLayer, Follower.CrowdLayer);
    }

    protected override void Start()
    {
        GetBonusParachutists(startFollower, UpgradeEffects.StartCrowd(startCount));
        SceneObject.FindObjectOfType<StartPlace>()?.TeleportToSpawn();
        // The effects, rocks and flashes the level copies in play have their copy compiled now, while it loads.
        SceneObject.Scene?.PrepareCopies();
        if (startFollower == null) return;
        _reserve = new CopyReserve(startFollower.SceneObject);
        if (startFollower.ragdollController != null) RagdollBuilder.Rehearse();
    }

    /// <summary>Counts <paramref name="gate"/> in the reserve's size; the reserve fills for it in the next frame.</summary>
    public void GateAhead(Multiplier gate)
    {
        var z = gate.Transform.Position.Z;
        var at = _gates.Count;
        while (at > 0 && _gates[at - 1].Z > z) at--;
        _gates.Insert(at, (gate, z));
        _fillReserve = true;
    }

    protected override void Update()
    {
        if (_reserve == null) return;
        if (_reserveRests > 0)
        {
            _reserveRests--;
            return;
        }
        var whole = _fillReserve;
        _fillReserve = false;
        var need = ReserveNeed();
        if (_reserve.Count >= need) return;
        var made = _reserve.Fill(need, whole ? int.MaxValue : reservePerFrame);
        followersList.EnsureCapacity((int)BitOperations.RoundUpToPowerOf2((uint)(countFollowers + _reserve.Count)));
        // A level that grows its crowd by hundreds or thousands makes megabytes in play, most of which stays alive: a
        // collection in play would copy it all and stall a frame. It collects now, while it loads, and holds collection off.
        if (whole && made >= HoldAfterFill) CollectionHold.Begin(made * HoldBytesPerCopy);
    }

    /// <summary>What a level allocates in play for each copy its load made (its knock-outs, the physics' growth): about 20 KB, with room.</summary>
    private const long HoldBytesPerCopy = 32 * 1024;

    /// <summary>A whole fill at least this large collects and holds collection off for the level.</summary>
    private const int HoldAfterFill = 500;

    /// <summary>
    /// The followers the gates ahead would add to the crowd as it is now, passed row after row along the track, each row
    /// through the gate that leaves the largest crowd (within the cap). The reserve made while the level loads then covers
    /// the whole run: copies made in play are young when a gate takes them, survive the next collections, and those
    /// collections, copying megabytes of them, stall a frame. A row is passed once one of its gates is used up.
    /// </summary>
    private int ReserveNeed()
    {
        var need = 0;
        var crowd = countFollowers;
        var i = 0;
        while (i < _gates.Count)
        {
            var end = i;
            var passed = false;
            while (end < _gates.Count && _gates[end].Z - _gates[i].Z < GateRowDepth) passed |= _gates[end++].Gate.IsUsedUp;
            if (passed)
            {
                _gates.RemoveRange(i, end - i);
                continue;
            }
            var after = 0;
            var adds = 0;
            for (var g = i; g < end; g++)
            {
                var gate = _gates[g].Gate;
                var next = Math.Clamp(gate.Count(crowd), 0, Math.Max(crowd, maxFollowers));
                after = Math.Max(after, next);
                if (gate.instantiateObject == startFollower) adds = Math.Max(adds, next - crowd);
            }
            need = Math.Min(need + adds, ReserveCap);
            crowd = after;
            i = end;
        }
        return need;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (_reserve != null) CollectionHold.End();
    }

    protected override void FixedUpdate()
    {
        if (_reserveAwaitsStep)
        {
            _reserveAwaitsStep = false;
            _reserveRests = Math.Max(_reserveRests, 1);
        }
        var camera = (SceneObject.Scene?.Host ?? GameHost.Current)?.Graphics.MainCamera;
        var fallenBelow = Transform.Position.Y - freezeBelowCrowd;
        FreezeRagdollsOutOfView(camera, fallenBelow);
        while (_ragdollQueue.Count > 0 && _liveRagdolls.Count < maxRagdolls)
        {
            var follower = _ragdollQueue.Peek();
            // One the camera has left behind while it waited freezes whole: nobody would see its ragdoll.
            if (!follower.IsAlive || (camera != null && OutOfView(camera, follower.Transform.Position, fallenBelow)))
            {
                _ragdollQueue.Dequeue();
                if (follower.IsAlive) follower.ragdollController?.FreezeWhole();
                continue;
            }
            if (!TakeRagdollTurn()) break;
            _ragdollQueue.Dequeue();
            follower.Ragdoll();
        }
    }

    /// <summary>
    /// Whether a knocked-out follower may build its ragdoll in this step; one that may not falls whole, playing its
    /// crashed clip, and gets its ragdoll in a later step, so a mass knock-out spreads its cost over a few steps. While
    /// <see cref="maxRagdolls"/> ragdolls are simulated, new ones wait until some have left the camera's view.
    /// </summary>
    public bool RagdollNowOrLater(Follower follower)
    {
        if (_ragdollQueue.Count == 0 && _liveRagdolls.Count < maxRagdolls && TakeRagdollTurn()) return true;
        _ragdollQueue.Enqueue(follower);
        return false;
    }

    /// <summary>Counts a ragdoll that has started; one started past the queue, over <see cref="maxRagdolls"/>, freezes the oldest.</summary>
    public void RagdollStarted(Follower follower)
    {
        _liveRagdolls.Add(follower);
        var over = _liveRagdolls.Count - maxRagdolls;
        if (over <= 0) return;
        for (var i = 0; i < over; i++)
        {
            var oldest = _liveRagdolls[i];
            if (oldest.IsAlive) oldest.ragdollController?.FreezeRagdoll();
        }
        _liveRagdolls.RemoveRange(0, over);
    }

    /// <summary>Freezes the ragdolls the main camera no longer sees and, moving on, never will; destroyed ones are let go.</summary>
    private void FreezeRagdollsOutOfView(Camera? camera, float fallenBelow)
    {
        if (camera == null || _liveRagdolls.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < _liveRagdolls.Count; i++)
        {
            var follower = _liveRagdolls[i];
            if (!follower.IsAlive) continue;
            var ragdoll = follower.ragdollController;
            if (ragdoll != null && OutOfView(camera, ragdoll.Centre, fallenBelow))
            {
                ragdoll.FreezeRagdoll();
                continue;
            }
            _liveRagdolls[kept++] = follower;
        }
        _liveRagdolls.RemoveRange(kept, _liveRagdolls.Count - kept);
    }

    /// <summary>Behind the camera, or fallen below <paramref name="fallenBelow"/> and out of the view under it or beside it.</summary>
    private bool OutOfView(Camera camera, Vector3 at, float fallenBelow)
    {
        var view = camera.WorldToViewportPoint(at);
        if (view.Z < -freezeBehindCamera) return true;
        return at.Y < fallenBelow && (view.Z <= 0f || view.Y < -ViewMargin || view.X < -ViewMargin || view.X > 1f + ViewMargin);
    }

    private bool TakeRagdollTurn()
    {
        var step = (SceneObject.Scene?.Host ?? GameHost.Current)?.Time.FixedTimeAsDouble ?? 0;
        if (step != _ragdollStep)
        {
            _ragdollStep = step;
            _ragdollsThisStep = 0;
        }
        if (_ragdollsThisStep >= ragdollsPerStep) return false;
        _ragdollsThisStep++;
        return true;
    }

    public static int GetWedgeLength(int series) => 2 * series + 1;

    /// <summary>Lateral slot numbers of the places of a series of <paramref name="wedgeLength"/> places, in place order.</summary>
    public static int[] DisplacedWedge(int wedgeLength)
    {
        if (wedgeLength <= 0) return Array.Empty<int>();
        var slots = new int[wedgeLength];
        var first = wedgeLength % 2 == 1 ? -(wedgeLength - 1) / 2 : -wedgeLength / 2;
        for (var i = 0; i < wedgeLength; i++) slots[i] = first + i;
        return slots;
    }

    /// <summary>Changes the crowd by <paramref name="needCountObjects"/>: adds that many copies of <paramref name="follower"/>, or removes that many from the back.</summary>
    public void GetBonusParachutists(Follower? follower, int needCountObjects)
    {
        if (needCountObjects > 0 && IsFull)
        {
            mode = Mode.None;
        }
        else if (needCountObjects > 0)
        {
            mode = Mode.Increase;
            Increase(follower, Math.Min(needCountObjects, maxFollowers - countFollowers));
        }
        else if (needCountObjects < 0)
        {
            mode = Mode.Decrease;
            Decrease(needCountObjects == int.MinValue ? int.MaxValue : -needCountObjects);
        }
        else
        {
            mode = Mode.None;
        }
    }

    private void Increase(Follower? follower, int count)
    {
        if (follower == null)
        {
            Log.Error($"{Name}: PositionSpaceSystem has no follower template to add {count} followers from");
            return;
        }
        if (PullObjects == null)
        {
            Log.Error($"{Name}: PositionSpaceSystem has no series template (PullObjects)");
            return;
        }

        var created = 0;
        if (_reserve != null && _reserve.Count > 0)
        {
            _reserveRests = 2;
            _reserveAwaitsStep = true;
        }
        do
        {
            if (keysRemoved.Count > 0)
            {
                lastSeries = keysRemoved[0];
                keysRemoved.RemoveAt(0);
            }
            else
            {
                foreach (var key in followersDictionary.Keys) FillFollowerArray(follower, key, count, ref created);
                lastSeries = followersDictionary.Count;
            }

            var series = CreateNewSeries(string.Format("Followers {0}", lastSeries), PullObjects, Transform,
                new Vector3(0f, 0f, -offsetSeries * lastSeries), Quaternion.Identity);
            followersDictionary.Add(lastSeries, series);
            series.followers = new Follower?[GetWedgeLength(lastSeries)];
            series.occupied = 0;
            FillFollowerArray(follower, lastSeries, count, ref created);
        } while (created < count);

        if (followerForCamera != null) followerForCamera.offsetPosition += distanceForOneFollower * count;
    }

    private void Decrease(int count)
    {
        var highest = -1;
        foreach (var key in followersDictionary.Keys)
            if (key > highest) highest = key;

        var removed = 0;
        _batchListRemoval = true;
        try
        {
            for (var key = highest; key >= 1 && removed < count && countFollowers >= 1; key--)
            {
                if (!followersDictionary.TryGetValue(key, out var series)) continue;
                var places = series.followers;
                for (var place = places.Length - 1; place >= 0 && removed < count && countFollowers >= 1; place--)
                {
                    if (places[place] == null) continue;
                    RemoveValueDictionary(key, place);
                    removed++;
                }
            }
        }
        finally
        {
            _batchListRemoval = false;
            CompactFollowersList();
        }
    }

    /// <summary>Fills the empty places of series <paramref name="indexSeries"/>, from place 0 up, until <paramref name="maxCreatableFollower"/> have been made.</summary>
    public void FillFollowerArray(Follower creatableFollower, int indexSeries, int maxCreatableFollower, ref int currentIndexCreatableFollower)
    {
        if (!followersDictionary.TryGetValue(indexSeries, out var series)) return;
        var places = series.followers;
        if (series.occupied >= places.Length || currentIndexCreatableFollower == maxCreatableFollower) return;

        var slots = DisplacedWedge(GetWedgeLength(indexSeries));
        var holder = series.Transform;
        for (var i = 0; i < places.Length && currentIndexCreatableFollower != maxCreatableFollower; i++)
        {
            if (places[i] != null) continue;
            var slot = i < slots.Length ? slots[i] : i - indexSeries;
            var follower = Follower.CreateFollower(creatableFollower, holder, new Vector3(offsetPlace * slot, 0f, 0f), Quaternion.Identity);
            follower.location = new Location(indexSeries, i);
            follower.listIndex = followersList.Count;
            follower.leavingList = false;
            followersList.Add(follower);
            places[i] = follower;
            series.occupied++;
            currentIndexCreatableFollower++;
            countFollowers++;
        }
    }

    /// <summary>Makes a series holder from <paramref name="template"/> under <paramref name="parent"/> at a local pose.</summary>
    public PullObjects CreateNewSeries(string name, PullObjects template, Transform parent, Vector3 position, Quaternion rotation)
    {
        var series = Instantiate(template, parent);
        series.Transform.LocalPosition = position;
        series.Transform.LocalRotation = rotation;
        series.Name = name;
        return series;
    }

    /// <summary>Knocks out the follower at place <paramref name="valueIndex"/> of series <paramref name="key"/>; an unknown series or an empty place is left alone.</summary>
    public void RemoveValueDictionary(int key, int valueIndex)
    {
        if (!followersDictionary.TryGetValue(key, out var series)) return;
        var places = series.followers;
        if ((uint)valueIndex >= (uint)places.Length) return;
        var follower = places[valueIndex];
        if (follower == null) return;

        TakeOutOfList(follower);
        follower.Crash();
        places[valueIndex] = null;
        series.occupied--;
        countFollowers--;
        if (followerForCamera != null) followerForCamera.offsetPosition -= distanceForOneFollower;

        if (series.occupied > 0) return;

        followersDictionary.Remove(key);
        var at = keysRemoved.BinarySearch(key);
        keysRemoved.Insert(at < 0 ? ~at : at, key);
        if (followersDictionary.Count == 0)
        {
            // Only the loss of the whole crowd turns the camera to a body: while followers fly on, the player watches them.
            CameraMover.Instance?.LookAt(follower.bone, 2f, 2f, follower.CameraDieAnchor());
            GameManager.Instance?.OnEvent_PlayerDied();
        }
        Destroy(series.SceneObject);
        StopAirTrails();
    }

    /// <summary>Begins the run: the camera rig turns to the crowd from the flight view.</summary>
    public void StartMoveForward()
    {
        var rig = CameraMover.Instance;
        if (rig != null && followersList.Count > 0)
        {
            rig.calculationModeRotation = BaseMovement.CalculationMode.RigidMount;
            rig.LookAt(followersList[0].Transform, 0f, 2f, cameraFly);
        }
        var hero = movement;
        if (hero != null) hero.StartRoutine(hero.Run());
    }

    /// <summary>The hero's movement on the same object.</summary>
    public MovementHero? movement => GetComponent<MovementHero>();

    /// <summary>Stops the hero's flight trail, if the flight has begun.</summary>
    private void StopAirTrails()
    {
        var trails = movement?._airTrails;
        if (trails != null && trails.IsAlive) trails.Stop();
    }

    /// <summary>Begins the landing approach: the hero stops steering and glides to just above <paramref name="finish"/>.</summary>
    /// <remarks>
    /// Every follower that enters the landing zone calls this; only the first call starts the glide, since each glide
    /// steps the hero by a full step a frame and a crowd of them would multiply its speed by the crowd's size.
    /// </remarks>
    public void Landing(Transform finish)
    {
        movement?.StopMovement();
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        if (_landing is { IsRunning: true }) return;
        GameSound.Play(GameSound.Landing);
        EffectsManager.Instance?.ReserveEarningLabels(countFollowers);
        _landing = StartRoutine(LandingApproach(finish));
    }

    /// <summary>Keeps the hero moving toward the landing point until the finish stops it.</summary>
    private IEnumerator LandingApproach(Transform finish)
    {
        var target = finish.Position + new Vector3(0f, 0.5f, 0f);
        while (true)
        {
            var speed = movement?.FlightSpeed ?? 0f;
            Transform.Position = Vec3.MoveTowards(Transform.Position, target, Time.DeltaTime * speed);
            yield return null;
        }
    }

    /// <summary>Ends the level: the whole crowd wins and leaves the formation, the finish view and fireworks come on.</summary>
    public void Finished()
    {
        StopAllRoutines();
        var rig = CameraMover.Instance;
        if (rig != null && followersList.Count > 0)
        {
            rig.calculationModeRotation = BaseMovement.CalculationMode.RigidMount;
            rig.LookAt(followersList[0].Transform, 2f, 2f, cameraFace);
        }

        StopAirTrails();
        var level = LevelManager.Instance?.currentLevel?.Transform;
        var hero = Transform;
        foreach (var follower in followersList)
        {
            follower.state = IStates.State.Win;
            follower.Transform.SetParent(level, true);
            if (follower.rb != null) Settle(follower.rb);
            hero.SetParent(follower.Transform, true);
        }
        // The hero now hangs under the last winner, which in a wedge deeper than the finish platform comes down short of
        // it and falls; the finish view trails the leading winner it looks at instead, so it stays over the crowd.
        if (followerForCamera != null && followersList.Count > 0)
        {
            followerForCamera.target = followersList[0].Transform;
            // The finish view looks back at the crowd from in front of it, so the crowd's share of the offset, which pulls
            // the flight view back along the track, pulls it forward here: past a few hundred winners it would otherwise
            // pass over the leading winner and see the crowd from behind.
            followerForCamera.offsetPosition.Z -= 2f * distanceForOneFollower.Z * countFollowers;
        }

        // Every follower that reaches the finish earns the money of the earning upgrade, times the zone it lands in. All
        // earn the same amount, so its label text is made once, and the money is stored once for the whole crowd.
        var paid = 0d;
        if (GameManager.Instance != null)
        {
            var data = MainData.Instance;
            var earning = data.GetEarningsValue();
            var label = Utility.FormatK(earning) ?? "";
            var effects = EffectsManager.Instance;
            foreach (var follower in followersList)
            {
                var before = data.money;
                var at = follower.Transform.Position;
                effects?.CreateEarningEffect(at, label);
                data.AddMoneyUnsaved(earning);
                var extra = (finishZones != null ? finishZones.MultiplierAt(at) : 1) - 1;
                if (extra > 0) data.AddMoneyUnsaved(extra * (double)earning);
                paid += data.money - before;
            }
            data.SaveMoney();
        }
        if (paid > 0)
        {
            EffectsManager.Instance?.SpawnMoneyEffect3D(paid);
            GameSound.Play(GameSound.Coins);
        }

        if (VFXWin != null && cameraFace != null)
        {
            var effect = Instantiate(VFXWin, cameraFace);
            effect.Transform.LocalPosition += new Vector3(0f, 0f, 2.5f);
            effect.StartRoutine(effect.PlayEffects());
        }

        GameSound.Play(GameSound.Finish);
        GameManager.Instance?.OnEvent_LevelCompleted();
        Log.Info("Финишировало: " + countFollowers.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A winner's body turns dynamic at rest and upright: it followed the glide as a kinematic body, and carrying that
    /// speed on would throw the crowd over the finish platform instead of letting it stand there.
    /// </summary>
    private static void Settle(Rigidbody body)
    {
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>True when <paramref name="follower"/> still stands at the place its location names.</summary>
    public bool IsInPlace(Follower follower)
    {
        var at = follower.location;
        return followersDictionary.TryGetValue(at.series, out var series)
            && (uint)at.place < (uint)series.followers.Length
            && series.followers[at.place] == follower;
    }

    private void TakeOutOfList(Follower follower)
    {
        var index = follower.listIndex;
        if ((uint)index >= (uint)followersList.Count || followersList[index] != follower)
            index = followersList.IndexOf(follower);
        if (index < 0) return;

        if (_batchListRemoval)
        {
            follower.leavingList = true;
            _pendingListRemovals++;
            return;
        }

        followersList.RemoveAt(index);
        follower.listIndex = -1;
        for (var i = index; i < followersList.Count; i++) followersList[i].listIndex = i;
    }

    private void CompactFollowersList()
    {
        if (_pendingListRemovals == 0) return;
        var kept = 0;
        for (var i = 0; i < followersList.Count; i++)
        {
            var follower = followersList[i];
            if (follower.leavingList)
            {
                follower.leavingList = false;
                follower.listIndex = -1;
                continue;
            }
            follower.listIndex = kept;
            followersList[kept++] = follower;
        }
        followersList.RemoveRange(kept, followersList.Count - kept);
        _pendingListRemovals = 0;
    }
}
