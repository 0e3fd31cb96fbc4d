namespace SkyCrowd.Platform;

/// <summary>A component the <see cref="AnimationSystem"/> advances each frame.</summary>
internal interface IAnimationStepper
{
    /// <summary>Its place in the system's list, -1 when not registered.</summary>
    int AnimationSlot { get; set; }

    void Step(float deltaTime);
}
