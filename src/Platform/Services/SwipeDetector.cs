using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Turns pointer drags into swipes: a press that is released at least <see cref="MinDistance"/> pixels away from where
/// it went down, within <see cref="MaxDuration"/> seconds, raises <see cref="Swiped"/> with the main direction and the
/// drag from the press to the release. The event is static so listeners need no reference to the detector.
/// </summary>
public sealed class SwipeDetector : Component
{
    private Vector2 _start;
    private double _startTime;
    private bool _tracking;

    /// <summary>Raised on release with the direction and the drag in pixels (y up).</summary>
    public static event Action<SwipeDirection, Vector2>? Swiped;

    /// <summary>Shortest drag, in pixels, that counts as a swipe.</summary>
    public float MinDistance { get; set; } = 100f;

    /// <summary>Longest press, in unscaled seconds, that counts as a swipe; zero or less for no limit.</summary>
    public float MaxDuration { get; set; } = 1f;

    /// <summary>The direction a drag of <paramref name="delta"/> points to: its larger axis wins, x on a tie.</summary>
    public static SwipeDirection DirectionOf(Vector2 delta)
    {
        if (delta == Vector2.Zero) return SwipeDirection.None;
        if (MathF.Abs(delta.X) >= MathF.Abs(delta.Y)) return delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        return delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
    }

    protected internal override void OnDisable() => _tracking = false;

    protected internal override void Update()
    {
        var input = Input.Current;
        var position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        var now = Time.UnscaledTime;
        if (input.GetMouseButtonDown(0))
        {
            _start = position;
            _startTime = now;
            _tracking = true;
        }
        if (!_tracking || !input.GetMouseButtonUp(0)) return;

        _tracking = false;
        var delta = position - _start;
        if (delta.Length() < MinDistance) return;
        if (MaxDuration > 0f && now - _startTime > MaxDuration) return;
        Swiped?.Invoke(DirectionOf(delta), delta);
    }
}
