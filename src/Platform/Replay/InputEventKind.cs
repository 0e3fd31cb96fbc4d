namespace SkyCrowd.Platform;

/// <summary>What one recorded input event does; its letter is how a replay file writes it.</summary>
public enum InputEventKind
{
    /// <summary>"p": the pointer moved.</summary>
    Pointer,

    /// <summary>"m": a mouse button went down or up.</summary>
    MouseButton,

    /// <summary>"k": a key went down or up.</summary>
    Key,

    /// <summary>"s": the wheel turned.</summary>
    Scroll,

    /// <summary>"x": characters were typed.</summary>
    Text,

    /// <summary>"t": a finger moved, touched or lifted.</summary>
    Touch,

    /// <summary>"c": the system took a finger away.</summary>
    TouchCancel,

    /// <summary>"screen": the screen took a new size.</summary>
    Screen,

    /// <summary>"pause": the application was paused or resumed.</summary>
    Pause,

    /// <summary>"d": the mouse moved while the pointer was captured (its raw motion).</summary>
    MouseMotion,

    /// <summary>"cmd": a developer command was run, by its text "Path/To/Object:Component.Command".</summary>
    Command,
}
