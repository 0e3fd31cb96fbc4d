using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// One feed of the input state, as a replay file holds it. <see cref="Id"/> is the button, finger or key; for a screen
/// event <see cref="Position"/> holds the width and height.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Id = 0, Vector2 Position = default, bool Down = false, string? Text = null)
{
    /// <summary>Feeds the event into <paramref name="host"/> as the window or a bot first did.</summary>
    public void ApplyTo(GameHost host)
    {
        var input = host.Input;
        switch (Kind)
        {
            case InputEventKind.Pointer: input.FeedPointerPosition(Position); break;
            case InputEventKind.MouseButton: input.FeedMouseButton(Id, Down); break;
            case InputEventKind.Key: input.FeedKey((Key)Id, Down); break;
            case InputEventKind.Scroll: input.FeedScroll(Position); break;
            case InputEventKind.Text: input.FeedText(Text ?? ""); break;
            case InputEventKind.Touch: input.FeedTouch(Id, Position, Down); break;
            case InputEventKind.TouchCancel: input.FeedTouchCancel(Id); break;
            case InputEventKind.Screen: host.Screen.SetSize((int)Position.X, (int)Position.Y); break;
            case InputEventKind.Pause: host.Pause(Down); break;
            case InputEventKind.MouseMotion: input.FeedMouseMotion(Position); break;
            case InputEventKind.Command: DevCommands.Run(host.Scene, Text ?? ""); break;
        }
    }
}
