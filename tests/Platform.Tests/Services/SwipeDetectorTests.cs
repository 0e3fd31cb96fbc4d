/*
 * Checks SwipeDetector by feeding pointer input to the host and stepping frames. Raised swipes are
 * kept as text in _swipes, so a case can compare direction, offset and count at once, with an
 * empty string for no swipe.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public sealed class SwipeDetectorTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };
    private readonly List<string> _swipes = new();

    public SwipeDetectorTests()
    {
        new SceneObject("Swipes").AddComponent<SwipeDetector>();
        SwipeDetector.Swiped += OnSwiped;
    }

    public void Dispose()
    {
        // Swiped is a static event, so without this the finished test object would stay subscribed
        // and hear later swipes.
        SwipeDetector.Swiped -= OnSwiped;
        _host.Dispose();
    }

    private void OnSwiped(SwipeDirection direction, Vector2 delta) => _swipes.Add($"{direction} {delta.X} {delta.Y}");

    // Press at (500, 500), drag in equal steps to the end point over the given frames, release there.
    [Theory]
    [InlineData(800, 520, 10, "Right 300 20")]
    [InlineData(200, 450, 10, "Left -300 -50")]
    [InlineData(480, 900, 10, "Up -20 400")]
    [InlineData(500, 100, 10, "Down 0 -400")]
    [InlineData(560, 560, 10, "")]
    [InlineData(900, 500, 80, "")]
    public void AReleaseFarEnoughAndSoonEnoughIsOneSwipeFromThePressPoint(int endX, int endY, int frames, string expected)
    {
        // Moving 60 on each axis is too short to count. The 400-unit drag over 80 frames fails on
        // time, as the 10-frame drags show that the distance is enough. Up means growing Y.
        var start = new Vector2(500, 500);
        var end = new Vector2(endX, endY);
        _host.Input.FeedPointer(start, true);
        _host.Step();
        for (var i = 1; i <= frames; i++)
        {
            _host.Input.FeedPointerPosition(Vector2.Lerp(start, end, (float)i / frames));
            _host.Step();
        }
        _host.Input.FeedPointer(end, false);
        // The extra frames after the release would show a swipe raised a second time.
        _host.RunFrames(3);

        Assert.Equal(expected, string.Join("|", _swipes));
    }

    [Fact]
    public void ATapOrAHeldPointerRaisesNothing()
    {
        // Press and release arrive before any frame has run. The second press then travels 500
        // units but is not released, so distance alone must not raise a swipe.
        _host.Input.FeedPointer(new Vector2(10, 10), true);
        _host.Input.FeedPointer(new Vector2(10, 10), false);
        _host.Input.FeedPointer(new Vector2(400, 10), true);
        _host.Step();
        _host.Input.FeedPointerPosition(new Vector2(900, 10));
        _host.RunFrames(5);

        Assert.Empty(_swipes);
    }
}
