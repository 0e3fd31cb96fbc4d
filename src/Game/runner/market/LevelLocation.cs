using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>One market place, of which one is shown: where merchants come in and go out, and where items are dropped.</summary>
public class LevelLocation : Script
{
    /// <summary>The market place shown now.</summary>
    public static LevelLocation? Current { get; private set; }

    public Transform? targetMercantPoint;
    public Transform? botDropZone;
    public Transform? playerDropZone;
    public Transform? bigTr;
    public List<Transform> enterMercantPoints = new();
    public List<Transform> exitMercantPoints = new();
    public bool isShowGizmo;

    /// <summary>Hides the place shown before and shows this one.</summary>
    public void Activate()
    {
        if (Current != null && Current != this && Current.IsAlive) Current.SceneObject.SetActive(false);
        Current = this;
        SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
