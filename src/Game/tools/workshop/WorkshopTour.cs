using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Moves the camera between the overview and a close view of each station, gliding to the chosen view.</summary>
public class WorkshopTour : Script
{
    /// <summary>A place to look from and what it is called.</summary>
    [Serializable]
    public sealed class View
    {
        public string name = "";
        public Vector3 position;
        public Vector3 lookAt;
    }

    public Transform? cameraTr;
    public List<View> views = new();
    public int current;
    public float glideSpeed = 6f;
    public Text? caption;

    [DevCommand]
    public void Next() => Show((current + 1) % Math.Max(views.Count, 1));

    [DevCommand]
    public void Previous() => Show((current + views.Count - 1) % Math.Max(views.Count, 1));

    [DevCommand]
    public void Overview() => Show(0);

    public void Show(int index)
    {
        if (index < 0 || index >= views.Count) return;
        current = index;
        if (caption != null) caption.Content = views[index].name;
    }

    /// <summary>Puts the camera on the current view at once, without the glide.</summary>
    public void Snap()
    {
        if (cameraTr == null || current >= views.Count) return;
        var view = views[current];
        cameraTr.SetPositionAndRotation(view.position, Quat.LookRotation(view.lookAt - view.position));
    }

    protected override void Start()
    {
        Show(current);
        Snap();
    }

    protected override void LateUpdate()
    {
        if (cameraTr == null || current >= views.Count) return;
        var view = views[current];
        var t = 1f - MathF.Exp(-glideSpeed * Time.DeltaTime);
        cameraTr.Position = Vector3.Lerp(cameraTr.Position, view.position, t);
        cameraTr.Rotation = Quaternion.Slerp(cameraTr.Rotation, Quat.LookRotation(view.lookAt - view.position), t);
    }
}
