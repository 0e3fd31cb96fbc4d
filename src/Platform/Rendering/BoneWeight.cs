using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>Up to four bones influencing one vertex of a skinned mesh; weights sum to 1.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex bound fully to one bone.</summary>
    public static BoneWeight Single(int boneIndex) => new() { BoneIndex0 = boneIndex, Weight0 = 1f };

    /// <summary>The weighted sum of this vertex's bone matrices; identity without weight. A bone outside the skin counts as identity.</summary>
    public readonly Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> skin)
    {
        if (Weight0 + Weight1 + Weight2 + Weight3 < 1e-6f) return Matrix4x4.Identity;
        var m = Pick(skin, BoneIndex0) * Weight0;
        if (Weight1 != 0f) m += Pick(skin, BoneIndex1) * Weight1;
        if (Weight2 != 0f) m += Pick(skin, BoneIndex2) * Weight2;
        if (Weight3 != 0f) m += Pick(skin, BoneIndex3) * Weight3;
        return m;
    }

    private static Matrix4x4 Pick(ReadOnlySpan<Matrix4x4> skin, int index) => (uint)index < (uint)skin.Length ? skin[index] : Matrix4x4.Identity;

    public readonly bool Equals(BoneWeight o) =>
        BoneIndex0 == o.BoneIndex0 && BoneIndex1 == o.BoneIndex1 && BoneIndex2 == o.BoneIndex2 && BoneIndex3 == o.BoneIndex3 &&
        Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight w && Equals(w);
    public override readonly int GetHashCode() => HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3, Weight0, Weight1, Weight2, Weight3);
    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
