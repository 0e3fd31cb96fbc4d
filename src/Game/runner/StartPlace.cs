using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The start platform: puts the hero on its spawn point and gives the start view. Its collider's bounds are the platform.</summary>
public class StartPlace : Script
{
    public Transform? hero;
    public Transform? startCamera;
    public Vector3 offset;
    public Vector3 startPos;

    /// <summary>Puts the hero on the platform's top face, 0.5 units in from its back edge, and jumps the camera to the start view.</summary>
    public void TeleportToSpawn()
    {
        var platform = GetComponent<Collider>();
        if (platform == null)
        {
            Log.Error("StartPlace has no collider to spawn on");
            return;
        }
        var b = platform.Bounds;
        offset = new Vector3(b.Center.X, b.Center.Y + b.Size.Y * 0.5f, b.Center.Z + 0.5f - b.Size.Z * 0.5f);
        if (hero != null && hero.IsAlive)
        {
            startPos = hero.Position;
            hero.Position = offset;
        }
        CameraMover.Instance?.SetAndMoveToTarget(startCamera, true, 3f, 3f);
    }
}
