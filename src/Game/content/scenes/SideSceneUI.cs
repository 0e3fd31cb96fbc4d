using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The small screens of the side scenes: an overlay canvas laid out for the 1080 x 1920 reference, buttons with a
/// label, plain labels and filled bars. Positions are reference pixels from an anchor of the screen.
/// </summary>
public static class SideSceneUI
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color LabelColor = Color.White;

    /// <summary>An overlay canvas with its pointer ray caster, inactive until the scene wakes it.</summary>
    public static SceneObject Canvas(GameHost host, string name)
    {
        var root = new SceneObject(name, host.Scene, useRectTransform: true);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = Platform.Canvas.DefaultReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)SceneObject.CreateChild(name, parent, useRectTransform: true).Transform;
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateChild(name, parent, useRectTransform: true).Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool raycast = false)
    {
        var image = Element(name, parent, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A coloured button with a centred label; <paramref name="onClick"/> runs on each click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label,
        Action onClick, int fontSize = 44)
    {
        var image = Panel(name, parent, anchor, position, size, color, raycast: true);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        if (label.Length > 0) Label("Label", image.Transform, label, fontSize);
        return button;
    }

    /// <summary>A label filling its parent, letting pointer hits through.</summary>
    public static Text Label(string name, Transform parent, string content, int fontSize)
    {
        var text = Stretch(name, parent).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label of a size at a place.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content, int fontSize)
    {
        var text = Element(name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = LabelColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A bar: a dark back and a horizontally filled front whose fill amount shows a share.</summary>
    public static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var back = Panel(name, parent, anchor, position, size, new Color(0f, 0f, 0f, 0.55f));
        var fill = Stretch("Fill", back.Transform).SceneObject.AddComponent<Image>();
        fill.Color = color;
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return fill;
    }
}
