using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The hero of the first level (platform 12 deep, run-up at 8, flight at 11) on the headless 1080 x 1920 screen.</summary>
public sealed class HeroMovementTests : IDisposable
{
    // 1/64 s frames: a frame's slide is 5/64 units, exact in binary.
    private const float SlidePerFrame = 5f / 64f;
    private readonly TestGame _game = new();

    public HeroMovementTests() => _game.Host.Step();

    public void Dispose() => _game.Dispose();

    private static MovementHero Hero => PositionSpaceSystem.Instance!.movement!;
    private InputState In => _game.Host.Input;
    private MainData.GameState State => _game.Data.gameState;

    private void FlyOff()
    {
        _game.Flow.OnClick_TapToStart();
        _game.Host.RunUntil(() => State == MainData.GameState.PlayingGame, 300);
        Assert.Equal(MainData.GameState.PlayingGame, State);
    }

    [Fact]
    public void TheRunUpCoversEightTenthsOfThePlatformAtRunSpeedThenTheCrowdJumpsAndFlies()
    {
        var start = Hero.Transform.Position;
        var seen = new List<MainData.GameState> { State };
        _game.Flow.OnClick_TapToStart();
        var frames = 0;
        while (State != MainData.GameState.PlayingGame && frames++ < 300)
        {
            if (seen[^1] != State) seen.Add(State);
            _game.Host.Step();
        }
        seen.Add(State);

        Assert.Equal([MainData.GameState.TapToStartWindow, MainData.GameState.PlayingAnimation, MainData.GameState.PlayingGame], seen);
        Assert.Equal(start + new Vector3(0f, 0f, 0.8f * 12f), Hero.Transform.Position);
        // 9.6 units at 8 per second take 1.2 s (77 frames) however many followers started the run-up.
        Assert.InRange(frames, 76, 78);
        Assert.All(PositionSpaceSystem.Instance!.followersList, f => Assert.Equal(IStates.State.Jump, f.state));
        Assert.False(Hero.rb!.IsKinematic);
        Assert.NotNull(Hero._airTrails);
        Assert.True(Hero._airTrails!.IsPlaying);
        Assert.Same(Hero.Transform, Hero._airTrails.Transform.Parent);
        Assert.Same(PositionSpaceSystem.Instance.cameraFly, _game.Scene.CameraMover.target);

        _game.Host.RunFrames(10);
        Assert.Equal(11f, Hero.rb.Velocity.Z, 3);
        Assert.True(Hero.Transform.Position.Z > start.Z + 9.6f + 10 * 11f / 64f - 0.3f);
    }

    [Fact]
    public void PointerInputBeforeTheTapAndDuringTheRunUpMovesNothing()
    {
        var x = Hero.Transform.Position.X;
        In.FeedPointer(new Vector2(100, 600), true);
        _game.Host.Step();
        In.FeedPointerPosition(new Vector2(1000, 600));
        _game.Host.RunFrames(20);
        _game.Flow.OnClick_TapToStart();
        _game.Host.RunFrames(40);

        Assert.Equal(MainData.GameState.PlayingAnimation, State);
        Assert.Equal(x, Hero.Transform.Position.X);
        Assert.Equal(0, Hero.currentDirection);
    }

    /// <summary>A way to steer: how it goes down (at a point, or on a key), moves to another point, and lets go there.
    /// A key steers from the frame it goes down; a drag only once it has moved.</summary>
    public sealed record Device(string Name, Action<InputState, Vector2, Key> Down, Action<InputState, Vector2> Move,
        Action<InputState, Vector2, Key> Up, int LeadFrames)
    {
        public override string ToString() => Name;
    }

    private static readonly Device Touch = new("touch", (i, at, _) => i.FeedTouch(3, at, true), (i, at) => i.FeedTouch(3, at, true),
        (i, at, _) => i.FeedTouch(3, at, false), 0);
    private static readonly Device Mouse = new("mouse", (i, at, _) => i.FeedPointer(at, true), (i, at) => i.FeedPointerPosition(at),
        (i, at, _) => i.FeedPointer(at, false), 0);
    private static readonly Device Keys = new("keys", (i, _, key) => i.FeedKey(key, true), (_, _) => { },
        (i, _, key) => i.FeedKey(key, false), 1);

    public static TheoryData<Device, int, int> Drags => new()
    {
        { Touch, 325, 1 },
        { Touch, 600, 1 },
        { Touch, -325, -1 },
        { Touch, 324, 0 },
        { Touch, -200, 0 },
        { Mouse, 500, 1 },
        { Mouse, -680, -1 },
        { Keys, 0, 1 },
        { Keys, 0, -1 },
    };

    // Touch down at x 400, move to x 400 + dx and hold there for the frames, then lift. The drag must exceed 30 % of the
    // 1080-pixel width (324 pixels) from the touch-down point; then the hero slides at 5 units per second whatever dx is.
    [Theory]
    [MemberData(nameof(Drags))]
    public void DraggingFarEnoughToOneSideSlidesTheHeroThatWayAtFiveUnitsASecond(Device device, int dx, int direction)
    {
        FlyOff();
        var x = Hero.Transform.Position.X;
        const int held = 20;
        var down = new Vector2(400, 700);
        var moved = down + new Vector2(dx, 30);
        var key = direction > 0 ? Key.D : Key.LeftArrow;
        device.Down(In, down, key);
        _game.Host.Step();
        var steps = device.LeadFrames;
        device.Move(In, moved);
        _game.Host.RunFrames(held);
        steps += held;
        Assert.Equal(direction, Hero.currentDirection);
        Assert.Equal(direction, Hero.smoothnesDirection, 4);

        device.Up(In, moved, key);
        _game.Host.RunFrames(2);

        Assert.Equal(x + direction * steps * SlidePerFrame, Hero.Transform.Position.X, 3);
        Assert.Equal(0, Hero.currentDirection);
    }

    /// <summary>Level 1's lane is 24 wide: the hero steers up to 1 short of either edge, however long the player holds.</summary>
    public static TheoryData<Action<GameHost, bool>, float> HeldSteering => new()
    {
        { (host, down) => host.Input.FeedKey(Key.D, down), 11f },
        { (host, down) => host.Input.FeedKey(Key.LeftArrow, down), -11f },
        { DragTo(1060), 11f },
        { DragTo(20), -11f },
    };

    /// <summary>A drag from the middle of the screen to pixel <paramref name="x"/>, or its release there.</summary>
    private static Action<GameHost, bool> DragTo(int x) => (host, down) =>
    {
        if (!down)
        {
            host.Input.FeedPointer(new Vector2(x, 700), false);
            return;
        }
        host.Input.FeedPointer(new Vector2(540, 700), true);
        host.Step();
        host.Input.FeedPointerPosition(new Vector2(x, 700));
    };

    [Theory]
    [MemberData(nameof(HeldSteering))]
    public void SteeringStopsAtTheLaneLimitOnEitherSide(Action<GameHost, bool> steer, float limit)
    {
        FlyOff();
        steer(_game.Host, true);
        _game.RunSeconds(3.5);
        Assert.Equal(limit, Hero.Transform.Position.X, 3);
        steer(_game.Host, false);
        _game.Host.Step();
        Assert.Equal(limit, Hero.Transform.Position.X, 3);
    }

    [Fact]
    public void AfterReleaseTheSmoothedSteeringReturnsToZeroInStepsOfElevenHundredths()
    {
        FlyOff();
        In.FeedPointer(new Vector2(100, 700), true);
        _game.Host.Step();
        In.FeedPointerPosition(new Vector2(900, 700));
        _game.Host.RunFrames(12);
        In.FeedPointer(new Vector2(900, 700), false);

        var seen = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            _game.Host.Step();
            seen.Add(MathF.Round(Hero.smoothnesDirection, 2));
        }

        // The frame that sees the release smooths before it reads the input.
        Assert.Equal([1f, 0.89f, 0.78f, 0.67f, 0.56f, 0.45f, 0.34f, 0.23f, 0.12f, 0.01f, 0f], seen);
    }

    [Fact]
    public void StopMovementLeavesTheHeroStillWithoutTrailOrSteering()
    {
        FlyOff();
        _game.Host.RunFrames(5);
        var hero = Hero;
        var speedRun = hero.speedRun;

        hero.StopMovement();
        var stoppedAt = hero.Transform.Position;
        In.FeedPointer(new Vector2(100, 700), true);
        _game.Host.Step();
        In.FeedPointerPosition(new Vector2(900, 700));
        _game.Host.RunFrames(20);

        Assert.Equal(Vector3.Zero, hero.rb!.Velocity);
        Assert.True(Vector3.Distance(stoppedAt, hero.Transform.Position) < 1e-4f);
        Assert.False(hero._airTrails!.IsPlaying);
        Assert.Equal(speedRun, hero.speedRun);
        Assert.Equal(0, hero.currentDirection);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheSwipeListenerLogsSwipesOnlyWhileListeningAndDebugging(bool listening, bool debug, bool logged)
    {
        _game.Scene.SwipeSystem.isListeningSwipes = listening;
        SwipeSystem.isDebug = debug;
        try
        {
            In.FeedPointer(new Vector2(100, 700), true);
            _game.Host.Step();
            In.FeedPointer(new Vector2(700, 650), false);
            _game.Host.Step();
        }
        finally
        {
            SwipeSystem.isDebug = false;
        }

        Assert.Equal(logged, _game.Log.Contains("SwipeSystem: SwipeSystem.DebugEnabled dir:Right vel:<600, -50>"));
    }
}
