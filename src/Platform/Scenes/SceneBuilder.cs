namespace SkyCrowd.Platform;

/// <summary>
/// Builds one scene's objects on <paramref name="host"/>'s scene while it is in edit mode, and returns the step that wakes
/// them when play starts (objects left inactive, switched on in a fixed order), or null when waking every active object
/// in hierarchy order is enough.
/// </summary>
public delegate Action? SceneBuilder(GameHost host);
