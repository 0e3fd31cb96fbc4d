namespace SkyCrowd.Platform;

/// <summary>What one curve of an <see cref="AnimationClip"/> drives on the object at its path.</summary>
public enum AnimationProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local rotation as quaternion parts; missing parts keep the rest pose's and the result is normalised.</summary>
    RotationX,
    RotationY,
    RotationZ,
    RotationW,

    /// <summary>Local rotation as Euler degrees; ignored on a path that also has quaternion curves.</summary>
    EulerX,
    EulerY,
    EulerZ,

    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The object's own active flag: active while the curve is at 0.5 or above.</summary>
    Active,

    /// <summary>A float, int or bool member of a component, named by <see cref="AnimationClip.CurveBinding.Member"/>.</summary>
    Member,
}
