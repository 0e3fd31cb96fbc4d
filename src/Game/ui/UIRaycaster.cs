using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Whether the pointer (the mouse, or the first touch) is over a user-interface graphic of the scene's canvas.</summary>
public static class UIRaycaster
{
    private static GraphicRaycaster? _raycaster;
    private static EventSystem? _eventSystem;
    private static readonly List<RaycastResult> Hits = new();

    /// <summary>Finds the scene's raycaster and event system when none is known (one of a scene that is gone counts as none).</summary>
    private static bool InitRaycasters()
    {
        if (_raycaster is not { IsAlive: true }) _raycaster = SceneObject.FindObjectOfType<GraphicRaycaster>();
        if (_eventSystem is not { IsAlive: true }) _eventSystem = SceneObject.FindObjectOfType<EventSystem>();
        if (_raycaster == null)
        {
            Log.Error("Cant find any graphic raycaster");
            return false;
        }

        if (_eventSystem == null)
        {
            Log.Error("Cant find any event system");
            return false;
        }

        return true;
    }

    public static void InitRaycasters(GraphicRaycaster gr, EventSystem es)
    {
        _raycaster = gr;
        _eventSystem = es;
    }

    public static bool IsRaycastedUI() => IsRaycastedUI(Array.Empty<string>());

    /// <summary>True when some graphic under the pointer belongs to an object not named <paramref name="skip"/>.</summary>
    public static bool IsRaycastedUI(string skip)
    {
        if (!Cast()) return false;
        foreach (var hit in Hits)
        {
            if (hit.SceneObject?.Name != skip) return true;
        }

        return false;
    }

    /// <summary>True when some graphic under the pointer belongs to an object named in none of <paramref name="skips"/>.</summary>
    public static bool IsRaycastedUI(string[] skips)
    {
        if (!Cast()) return false;
        foreach (var hit in Hits)
        {
            if (Array.IndexOf(skips, hit.SceneObject?.Name) < 0) return true;
        }

        return false;
    }

    private static bool Cast()
    {
        Hits.Clear();
        if (!InitRaycasters()) return false;
        _raycaster!.Raycast(PointerPosition(), Hits);
        return Hits.Count > 0;
    }

    private static Vector2 PointerPosition()
    {
        if (Input.TouchCount > 0) return Input.GetTouch(0).Position;
        var mouse = Input.MousePosition;
        return new Vector2(mouse.X, mouse.Y);
    }
}
