using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Rays from a camera through the pointer, and screen points of world positions.</summary>
public static class RaycastHelper
{
    public static Vector3 CameraRayPoint(Camera camera, float distanceFromCamera) =>
        camera.ScreenPointToRay(Input.MousePosition).GetPoint(distanceFromCamera);

    public static bool DoRaycast(Camera camera, out RaycastHit hit, float maxDistance) => DoRaycast(camera, out hit, maxDistance, "Default");

    public static bool DoRaycast(Camera camera, out RaycastHit hit, float maxDistance, string layer) =>
        Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out hit, maxDistance, Layers.Mask(layer));

    /// <summary>Writes the screen point of the position; true when it lies in front of the camera.</summary>
    public static bool WorldToScreen(Camera camera, Vector3 worldObjectPos, out Vector2 screenPos)
    {
        var screen = camera.WorldToScreenPoint(worldObjectPos);
        screenPos = new Vector2(screen.X, screen.Y);
        return Vector3.Dot(camera.Transform.Forward, worldObjectPos - camera.Transform.Position) > 0f;
    }
}
