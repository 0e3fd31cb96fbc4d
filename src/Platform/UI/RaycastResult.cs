using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>One graphic under a screen point.</summary>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="Raycaster">The ray caster of the canvas it is on.</param>
/// <param name="Depth">Its place in its canvas's drawing order (higher is drawn later, on top).</param>
/// <param name="ScreenPosition">The point, in screen pixels.</param>
public readonly record struct RaycastResult(Graphic? Graphic, GraphicRaycaster? Raycaster, int Depth, Vector2 ScreenPosition)
{
    /// <summary>The object of the graphic hit; null for "nothing".</summary>
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic != null;
}
