/*
 * Forwards static input reads to one InputState, looked up again through Current on every call, so
 * a change of host shows at the next read. Within a frame the values stay the same, except
 * MousePresent, which turns true as soon as a pointer is fed.
 */
using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>The running host's <see cref="InputState"/>, for code that has no host at hand; nothing is pressed without one.</summary>
public static class Input
{
    /// <summary>
    /// Nothing here feeds or advances this instance, so TouchCount stays 0 and GetTouch throws for
    /// any index; button numbers are still range-checked.
    /// </summary>
    private static readonly InputState Idle = new();

    public static InputState Current => GameHost.Current?.Input ?? Idle;

    public static Vector3 MousePosition => Current.MousePosition;
    public static Vector2 MouseScrollDelta => Current.MouseScrollDelta;
    public static bool MousePresent => Current.MousePresent;
    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);
    public static bool GetKey(Key key) => Current.GetKey(key);
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);
    public static bool AnyKey => Current.AnyKey;
    public static bool AnyKeyDown => Current.AnyKeyDown;
    public static string InputString => Current.InputString;
    public static int TouchCount => Current.TouchCount;
    public static Touch GetTouch(int index) => Current.GetTouch(index);
}
