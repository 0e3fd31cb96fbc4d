using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Moves the hero, and with it the crowd under its transform: the run-up across the start platform, then the flight at
/// a constant forward speed, steered sideways by dragging. Keeps the smoothed steering that the crowd's lean and the
/// camera roll read. The keys A/D and the arrows steer too, for players who cannot drag.
/// </summary>
public class MovementHero : Script
{
    /// <summary>Share of the screen size a drag must exceed before it steers.</summary>
    public const float SENSIVITY_CHANGE_POSITION = 0.3f;

    /// <summary>Sideways speed while steering, units per second.</summary>
    public const float SideSpeed = 5f;

    /// <summary>Change of the smoothed steering per frame (not scaled by frame time).</summary>
    public const float DirectionStep = 0.11f;

    /// <summary>Share of the start platform's depth the run-up covers.</summary>
    public const float RunUpShare = 0.8f;

    public float speedRun;
    public float speedFly;

    /// <summary>How far the hero may steer to either side of its parent's (the level's) centre line; unlimited by default.</summary>
    public float laneHalfWidth = float.PositiveInfinity;
    internal int _currentDirection;
    public float smoothnesDirection;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] private Routine? _dragRoutine;
    [NonSerialized] private Routine? _moveForwardRoutine;
    private Vector3 _startPositionScreen;
    private Vector3 _endPositionScreen;
    public ParticleSystem? airTrails;
    public Resolution resolution;
    public Vector2 offsetPostion;
    [NonSerialized] public ParticleSystem? _airTrails;

    /// <summary>A run-up is under way; further starts join it rather than adding their own speed.</summary>
    [NonSerialized] private bool _runningUp;

    /// <summary>Motion was stopped (the landing took over): input no longer moves the hero.</summary>
    [NonSerialized] private bool _stopped;

    [NonSerialized] private bool _keySteering;

    public int currentDirection => _currentDirection;

    /// <summary>Forward speed in flight and in the landing glide: <see cref="speedFly"/> as the speed upgrade raises it.</summary>
    public float FlightSpeed => UpgradeEffects.FlightSpeed(speedFly);

    /// <summary>The game state is <see cref="MainData.GameState.PlayingGame"/>; false while there is no game data.</summary>
    private static bool IsPlayingGame => MainData.Instance is { gameState: MainData.GameState.PlayingGame };

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        var resolutions = Screen.Resolutions;
        resolution = resolutions.Length > 0 ? resolutions[0] : Screen.CurrentResolution;
        offsetPostion = new Vector2(resolution.Width * SENSIVITY_CHANGE_POSITION, resolution.Height * SENSIVITY_CHANGE_POSITION);
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        ForgetRoutines();
    }

    protected override void Update()
    {
        smoothnesDirection = Mathf.MoveTowards(smoothnesDirection, _currentDirection, DirectionStep);
        if (!IsPlayingGame || _stopped) return;

        var input = Input.Current;
        if (input.GetMouseButtonDown(0))
        {
            StopRoutine(_dragRoutine);
            _startPositionScreen = PointerScreenPosition();
            _dragRoutine = StartRoutine(Drag());
        }
        // A release reported with a new press in one frame ended the previous drag only.
        if (input.GetMouseButtonUp(0) && !input.GetMouseButton(0))
        {
            StopRoutine(_dragRoutine);
            _dragRoutine = null;
            _currentDirection = 0;
        }
        if (_dragRoutine == null) SteerByKeys(input);
    }

    private void SteerByKeys(InputState input)
    {
        var right = input.GetKey(Key.D) || input.GetKey(Key.RightArrow);
        var left = input.GetKey(Key.A) || input.GetKey(Key.LeftArrow);
        var direction = (right ? 1 : 0) - (left ? 1 : 0);
        if (direction == 0)
        {
            if (_keySteering) _currentDirection = 0;
            _keySteering = false;
            return;
        }
        _keySteering = true;
        _currentDirection = direction;
        Slide(direction);
    }

    /// <summary>The pointer in pixels; z holds the hero's depth in front of the main camera.</summary>
    private Vector3 PointerScreenPosition()
    {
        var pointer = Input.MousePosition;
        var camera = Camera.Main;
        pointer.Z = Transform.Position.Z - (camera != null ? camera.Transform.Position.Z : 0f);
        return pointer;
    }

    private Vector3 BodyPosition
    {
        get => rb != null ? rb.Position : Transform.Position;
        set
        {
            if (rb != null) rb.Position = value;
            else Transform.Position = value;
        }
    }

    /// <summary>Moves the body sideways at <see cref="SideSpeed"/> toward <paramref name="direction"/>.</summary>
    private void Slide(float direction)
    {
        var position = BodyPosition;
        position.X = InLane(Mathf.MoveTowards(position.X, position.X + direction, Time.DeltaTime * SideSpeed));
        BodyPosition = position;
    }

    /// <summary><paramref name="x"/> held inside the lane, so the crowd stays over the track and meets every gate pair.</summary>
    private float InLane(float x)
    {
        var centre = Transform.Parent?.Position.X ?? 0f;
        return Math.Clamp(x, centre - laneHalfWidth, centre + laneHalfWidth);
    }

    /// <summary>While the finger is held more than the threshold to one side of where it went down, the hero slides that way.</summary>
    private IEnumerator Drag()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            _endPositionScreen = PointerScreenPosition();
            var dx = _endPositionScreen.X - _startPositionScreen.X;
            if (MathF.Abs(dx) > offsetPostion.X)
            {
                _currentDirection = Math.Sign(dx);
                var position = BodyPosition;
                position.X = InLane(Mathf.MoveTowards(position.X, position.X + dx, Time.DeltaTime * SideSpeed));
                BodyPosition = position;
            }
            else
            {
                _currentDirection = 0;
            }
        }
    }

    /// <summary>Starts the run-up on this component.</summary>
    public void StartMoveForward() => StartRoutine(Run());

    /// <summary>The run-up: 0.8 of the start platform's depth along world forward at <see cref="speedRun"/>, then the jump and the flight.</summary>
    public IEnumerator Run()
    {
        if (_runningUp) yield break;
        _runningUp = true;
        var target = Transform.Position + Vec3.Forward * (RunUpShare * StartPlatformDepth());
        while (!IsPlayingGame)
        {
            var next = Vec3.MoveTowards(Transform.Position, target, speedRun * Time.DeltaTime);
            Transform.Position = next;
            if (next == target)
            {
                var formation = PositionSpaceSystem.Instance;
                if (formation != null)
                    foreach (var follower in formation.followersList) follower.SetState(IStates.State.Jump);
                StartFly();
            }
            yield return null;
        }
        _runningUp = false;
    }

    private static float StartPlatformDepth()
    {
        var platform = SceneObject.FindObjectOfType<StartPlace>()?.GetComponent<Collider>();
        if (platform != null) return platform.Bounds.Size.Z;
        Log.Error("MovementHero: no StartPlace with a collider in the scene; the run-up has no length");
        return 0f;
    }

    public void StartFly()
    {
        var mover = CameraMover.Instance;
        if (mover != null)
        {
            mover.calculationModeRotation = BaseMovement.CalculationMode.Lerp;
            mover.SetAndMoveToTarget(PositionSpaceSystem.Instance?.cameraFly, false, 3f, 3f);
        }
        GameManager.Instance.OnEvent_LevelAnimationEnd();
        StartMovement();
        StartRoutine(IncreaseSpeed(FlightSpeed - speedRun));
        if (airTrails == null) return;
        _airTrails = Instantiate(airTrails, Transform);
        _airTrails.Play();
    }

    public void StartMovement()
    {
        _stopped = false;
        if (rb != null) rb.IsKinematic = false;
        _moveForwardRoutine = StartRoutine(MoveForward());
    }

    /// <summary>Stops the run-up, the flight, the steering and the speed change, and the trail.</summary>
    public void StopMovement()
    {
        StopAllRoutines();
        ForgetRoutines();
        _stopped = true;
        _currentDirection = 0;
        if (_airTrails != null && _airTrails.IsAlive) _airTrails.Stop();
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    private void ForgetRoutines()
    {
        _dragRoutine = null;
        _moveForwardRoutine = null;
        _runningUp = false;
        _keySteering = false;
    }

    /// <summary>Forward velocity <see cref="FlightSpeed"/>, kept at the end of every frame; sideways and vertical velocity stay.</summary>
    private IEnumerator MoveForward()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (rb == null) continue;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X, v.Y, FlightSpeed);
        }
    }

    public IEnumerator IncreaseSpeed(float needspeedRun)
    {
        while (speedRun != needspeedRun)
        {
            speedRun = Mathf.MoveTowards(speedRun, needspeedRun, 2f);
            yield return null;
        }
    }
}
