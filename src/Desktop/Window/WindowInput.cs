using System.Numerics;
using Raylib_cs;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Feeds the host's input from the window each frame: the mouse (which is also how raylib reports a touch screen here)
/// as the pointer, wheel, keys and typed text. A/D and the arrow keys steer by the very path a finger takes: while one
/// is held and the mouse is idle, a pointer is pressed and dragged sideways at a steady speed, and released with the key.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Sideways drag speed of the keys, in screen widths per second.</summary>
    private const float SteerSpeed = 0.8f;

    private readonly bool _pointer;
    private bool _steering;
    private bool _captured;
    private Vector2 _steerPointer;

    /// <param name="pointer">False while the game's bot drives the pointer, which the mouse must then leave alone.</param>
    public WindowInput(bool pointer) => _pointer = pointer;

    /// <summary>While set (a developer panel is open), the mouse does not reach the game, and a held pointer is let go.</summary>
    public bool PointerBlocked { get; set; }

    public void Feed(GameHost host)
    {
        var input = host.Input;
        var screen = host.Screen;
        var scale = new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(Raylib.GetScreenWidth(), 1),
            Raylib.GetRenderHeight() / (float)Math.Max(Raylib.GetScreenHeight(), 1));
        var mouse = Raylib.GetMousePosition() * scale;
        var pointer = new Vector2(mouse.X, screen.Height - mouse.Y);
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        var steer = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) steer -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) steer += 1f;

        if (_pointer && !PointerBlocked) FeedPointer(host, pointer, mouseDown, steer);
        else if (_pointer) input.FeedMouseButton(0, false);
        input.FeedMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.FeedMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.FeedScroll(wheel);

        var keys = KeyMap.Pairs;
        for (var i = 0; i < keys.Length; i++) input.FeedKey(keys[i].Ours, Raylib.IsKeyDown(keys[i].Raylib));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.FeedText(char.ConvertFromUtf32(c));
    }

    /// <summary>Holds the pointer in the window while the game asks for it, and hands the game its raw motion then.</summary>
    private void Capture(InputState input, Vector2 scale)
    {
        if (input.CursorLocked != _captured)
        {
            _captured = input.CursorLocked;
            if (_captured) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // The jump of the pointer to the middle as it is captured is no motion of the player's.
            return;
        }
        if (!_captured) return;
        var motion = Raylib.GetMouseDelta() * scale;
        input.FeedMouseMotion(new Vector2(motion.X, -motion.Y));
    }

    private void FeedPointer(GameHost host, Vector2 pointer, bool mouseDown, float steer)
    {
        var input = host.Input;
        var screen = host.Screen;
        if (!_steering && steer != 0f && !mouseDown)
        {
            _steering = true;
            _steerPointer = new Vector2(screen.Width * 0.5f, screen.Height * 0.4f);
        }
        if (_steering)
        {
            if (steer == 0f || mouseDown)
            {
                _steering = false;
                input.FeedPointer(_steerPointer, false);
            }
            else
            {
                var dx = steer * SteerSpeed * screen.Width * host.Time.UnscaledDeltaTime;
                _steerPointer.X = Math.Clamp(_steerPointer.X + dx, 0f, screen.Width);
                input.FeedPointer(_steerPointer, true);
            }
        }
        if (!_steering)
        {
            input.FeedPointerPosition(pointer);
            input.FeedMouseButton(0, mouseDown);
        }
    }
}
