using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The workshop's pointer in the world: pressing on a draggable object drags it at its depth along the pointer's ray,
/// and pressing on the ping-pong pad sends the platform out towards the pressed point. Presses on the screen's buttons
/// and handles are theirs.
/// </summary>
public class WorkshopPointer : Script
{
    public List<Transform> draggables = new();
    public PingPongPhysic? pingPong;
    public Collider? pingPongPad;
    public float reach = 100f;

    [NonSerialized] private Transform? _dragged;
    [NonSerialized] private float _depth;

    /// <summary>What the pointer drags now, if anything.</summary>
    public Transform? Dragged => _dragged;

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (!Input.GetMouseButton(0)) _dragged = null;
        if (Input.GetMouseButtonDown(0) && EventSystem.Current?.IsPointerOverObject() != true) Press(camera);
        if (_dragged is { IsAlive: true }) _dragged.Position = RaycastHelper.CameraRayPoint(camera, _depth);
    }

    private void Press(Camera camera)
    {
        if (!RaycastHelper.DoRaycast(camera, out var hit, reach)) return;
        var hitTr = hit.Collider?.Transform;
        if (hitTr == null) return;
        if (pingPong != null && hit.Collider == pingPongPad)
        {
            pingPong.ExecuteRaycast();
            return;
        }
        foreach (var candidate in draggables)
        {
            if (candidate == null || (hitTr != candidate && !hitTr.IsChildOf(candidate))) continue;
            _dragged = candidate;
            _depth = (candidate.Position - camera.Transform.Position).Length();
            return;
        }
    }
}
