/*
 * Each Update measures the handle's offset from the anchor, splits it into a distance and a
 * direction, limits each, and writes the recombined position back to the handle. The sideways
 * limit runs first, because the vertical limit is measured from the heading it leaves behind. The
 * resulting distance and signed angles in degrees go to the current fields, which are outputs
 * overwritten on each pass. DrawLimits and Circle then only draw the band and limits.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Keeps a handle within a distance band around an anchor and within angle limits of the anchor's forward: sideways
/// about the anchor's up axis, and (optionally) up or down out of the anchor's horizontal plane. Writes where the
/// handle ended up, and draws the band and the limits as debug lines while <see cref="isDrawGizmo"/> is set.
/// </summary>
public class SpecialRotationHandle : Script
{
    /// <summary>
    /// Static, so one switch governs the drawing of every instance.
    /// </summary>
    public static bool isDrawGizmo = true;

    public Transform? anchorTr;
    public Transform? handleTr;
    public float minDistance;
    public float maxDistance;
    public bool isLimitVertical = true;
    public float rotationLimitVertical = 45f;
    public float rotationLimitHorizontal = 45f;
    public float currentVertical;
    public float currentHorizontal;
    public float currentDistance;

    protected override void Update()
    {
        if (anchorTr == null || handleTr == null) return;
        var up = anchorTr.Up;
        var forward = anchorTr.Forward;
        var offset = handleTr.Position - anchorTr.Position;
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is raised to
        // at least minDistance: with 3 and 2, the distance becomes 3.
        var distance = Math.Clamp(offset.Length(), minDistance, Math.Max(minDistance, maxDistance));
        // Normalizing a zero offset would give NaN, so a handle sitting on the anchor is pushed
        // out along forward.
        var direction = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : forward;

        var flat = Vec3.ProjectOnPlane(direction, up);
        // A direction straight along the up axis has no heading; forward stands in for it.
        if (flat.LengthSquared() < 1e-12f) flat = forward;
        var horizontal = SignedAngle(Vec3.ProjectOnPlane(forward, up), flat, up);
        if (MathF.Abs(horizontal) > rotationLimitHorizontal)
        {
            // The turn still needed to reach the limit: at 70 degrees with a limit of 45, it is
            // -25. Direction and flat turn together so the vertical angle is unaffected.
            var back = MathF.CopySign(rotationLimitHorizontal, horizontal) - horizontal;
            var turn = Quat.AngleAxis(back, up);
            direction = Vector3.Transform(direction, turn);
            flat = Vector3.Transform(flat, turn);
            horizontal = MathF.CopySign(rotationLimitHorizontal, horizontal);
        }

        var vertical = MathF.CopySign(Vec3.Angle(flat, direction), Vector3.Dot(direction, up));
        if (isLimitVertical && MathF.Abs(vertical) > rotationLimitVertical)
        {
            // Turned back about the axis across the direction and the up axis: the direction keeps its heading.
            vertical = MathF.CopySign(rotationLimitVertical, vertical);
            var radians = vertical * Mathf.Deg2Rad;
            // Rebuilds the direction from its unit heading and the up axis at the limited angle.
            direction = Vector3.Normalize(Vector3.Normalize(flat) * MathF.Cos(radians) + up * MathF.Sin(radians));
        }

        handleTr.Position = anchorTr.Position + direction * distance;
        currentDistance = distance;
        currentHorizontal = horizontal;
        currentVertical = vertical;
        if (isDrawGizmo) DrawLimits(up, forward);
    }

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Vec3.Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>
    /// Relies on Update having checked anchorTr for null.
    /// </summary>
    private void DrawLimits(Vector3 up, Vector3 forward)
    {
        var lines = SceneObject.Scene?.Host?.Graphics.DebugLines;
        if (lines == null) return;
        var at = anchorTr!.Position;
        lines.Add(at, at + forward * maxDistance, Color.Blue, 0f);
        for (var side = -1f; side <= 1f; side += 2f)
        {
            lines.Add(at, at + Vector3.Transform(forward, Quat.AngleAxis(side * rotationLimitHorizontal, up)) * maxDistance, Color.Green, 0f);
            if (isLimitVertical)
                lines.Add(at, at + Vector3.Transform(forward, Quat.AngleAxis(side * rotationLimitVertical, Vector3.Cross(up, forward))) * maxDistance, Color.Red, 0f);
        }
        Circle(lines, at, up, forward, minDistance);
        Circle(lines, at, up, forward, maxDistance);
    }

    private static void Circle(DebugLines lines, Vector3 centre, Vector3 up, Vector3 forward, float radius)
    {
        const int Segments = 24;
        var previous = centre + forward * radius;
        for (var i = 1; i <= Segments; i++)
        {
            // Steps of 15 degrees; the last, at 360, closes the ring.
            var next = centre + Vector3.Transform(forward, Quat.AngleAxis(360f * i / Segments, up)) * radius;
            lines.Add(previous, next, Color.White, 0f);
            previous = next;
        }
    }
}
