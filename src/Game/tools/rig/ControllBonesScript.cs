using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// On-screen handles for a bone chain: one handle a bone, kept on the bone's screen point; the handle being dragged
/// drags its bone along the camera ray through it, at the depth the bone had.
/// </summary>
public class ControllBonesScript : Script
{
    /// <summary>A bone, its handle and how far the bone is from the camera.</summary>
    [Serializable]
    public sealed class BoneControll
    {
        public Bone? bone;
        public float distance;
        public Transform? bonePoint;
    }

    public SceneObject? bonePointPrefab;
    public Transform? bonePointParent;
    public List<Bone> bones = new();
    public List<BoneControll> boneControlls = new();
    private SceneObject? selectedPoint;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null || bonePointPrefab == null) return;
        foreach (var bone in bones)
        {
            var handle = Instantiate(bonePointPrefab, bonePointParent);
            handle.Transform.Position = camera.WorldToScreenPoint(bone.Transform.Position) with { Z = 0f };
            boneControlls.Add(new BoneControll
            {
                bone = bone,
                bonePoint = handle.Transform,
                distance = Vector3.Distance(camera.Transform.Position, bone.Transform.Position),
            });
        }
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        selectedPoint = null;
        if (Input.GetMouseButton(0) && EventSystem.Current?.CurrentSelectedObject is { } selected && selected.Name.Contains("BonePoint"))
        {
            selectedPoint = selected;
            selected.Transform.Position = Input.MousePosition;
        }
        foreach (var control in boneControlls)
        {
            if (control.bone is not { IsAlive: true } || control.bonePoint == null) continue;
            var bone = control.bone.Transform;
            control.distance = Vector3.Distance(camera.Transform.Position, bone.Position);
            if (selectedPoint != null && control.bonePoint.SceneObject == selectedPoint)
                bone.Position = camera.ScreenPointToRay(control.bonePoint.Position).GetPoint(control.distance);
            else
                control.bonePoint.Position = camera.WorldToScreenPoint(bone.Position) with { Z = 0f };
        }
    }
}
