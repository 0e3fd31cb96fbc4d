namespace SkyCrowd.Platform;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky material of <see cref="RenderSettings.Skybox"/>, or the background colour without one.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only depth: earlier cameras' pixels stay.</summary>
    Depth = 3,
    Nothing = 4,
}
