namespace SkyCrowd.Platform;

/// <summary>One recorded frame: the clock's delta and the input fed for it, in the order it was fed.</summary>
public sealed record ReplayFrame(double Delta, IReadOnlyList<InputEvent> Events);
