namespace SkyCrowd.Platform;

/// <summary>The pointer, touches and keys of the current frame, fed by the window or by tests.</summary>
public sealed class InputState
{
    /// <summary>Turns this frame's fed events into the state the game reads; called first in every frame.</summary>
    internal void BeginFrame()
    {
    }
}
