/*
 * Measures a rotation and applies it to another transform on command. SetupQuaternion stores the
 * measured turn in quat; ApplyQuaternion and ApplyToVector then use it on the rotation or the
 * position of addToRotation. Both pass through GetQ, where the flags can invert or reorder the
 * operands.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Composes rotations: the turn from world forward to a transform's forward, applied to another transform.</summary>
public class FromToRot : Script
{
    public Transform? fromRotation;
    public Quaternion quat = Quaternion.Identity;
    public Transform? addToRotation;
    public bool isSwap;
    public bool isInverseFirst;
    public bool isInverseSecond;

    [DevCommand]
    public void SetupQuaternion()
    {
        if (fromRotation != null) quat = Quat.FromToRotation(Vec3.Forward, fromRotation.Forward);
    }

    [DevCommand]
    public void ApplyQuaternion()
    {
        if (addToRotation != null) addToRotation.Rotation = addToRotation.Rotation * GetQ(addToRotation.Rotation, quat);
    }

    [DevCommand]
    public void ApplyToVector()
    {
        // Turns the position about the world origin, not about a pivot of its own.
        if (addToRotation != null) addToRotation.Position = Vector3.Transform(addToRotation.Position, GetQ(quat));
    }

    public Quaternion GetQ(Quaternion one, Quaternion two)
    {
        // The swap comes first, so the inverse flags go by final place: isSwap with isInverseFirst
        // gives inverse(two) * one.
        if (isSwap) (one, two) = (two, one);
        if (isInverseFirst) one = Quaternion.Inverse(one);
        if (isInverseSecond) two = Quaternion.Inverse(two);
        return one * two;
    }

    public Quaternion GetQ(Quaternion one) => isInverseFirst ? Quaternion.Inverse(one) : one;
}
