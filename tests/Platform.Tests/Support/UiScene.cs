using System.Numerics;

namespace SkyCrowd.Platform.Tests;

/// <summary>A headless host with a canvas, its ray caster and an event system, and helpers that lay out and click.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new GameHost(new FixedClock(1.0 / 50)) { RethrowScriptErrors = true };
        Host.Screen.SetSize(width, height);
        Canvas = AddCanvas("MainCanvas", 0);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public GameHost Host { get; }
    public Canvas Canvas { get; }

    public void Dispose() => Host.Dispose();

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name, Host.Scene, useRectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> (the main canvas when null) with an image unless told otherwise.</summary>
    public RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, bool image = true)
    {
        var obj = SceneObject.CreateChild(name, parent ?? Canvas.Transform, useRectTransform: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        if (image) obj.AddComponent<Image>();
        return rt;
    }

    /// <summary>A centred element of a size, moved by <paramref name="offset"/> from its parent's centre.</summary>
    public RectTransform Centred(string name, Transform? parent, Vector2 size, Vector2 offset = default) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), offset, size);

    public void Move(Vector2 at)
    {
        Host.Input.FeedPointerPosition(at);
        Host.Step();
    }

    public void Press(Vector2 at)
    {
        Host.Input.FeedPointer(at, true);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.Input.FeedPointer(at, false);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>The name of the top-most object under a screen point, or "" when nothing takes the hit.</summary>
    public string TopAt(Vector2 at)
    {
        var hits = new List<RaycastResult>();
        Host.Scene.UI.RaycastAll(at, hits);
        return hits.Count > 0 ? hits[0].SceneObject!.Name : "";
    }
}
