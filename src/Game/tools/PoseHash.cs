using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A fingerprint of where the simulation has put things: FNV-1a over the bits of every follower's world position and
/// rotation, then every rock's, in scene order, inactive ones included. Two runs with the same seed and input must give
/// the same value, in one process or in two.
/// </summary>
public static class PoseHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Scene scene)
    {
        var hash = Offset;
        foreach (var follower in scene.FindObjectsOfType<Follower>(true)) hash = Mix(hash, follower.Transform);
        foreach (var rock in scene.FindObjectsOfType<Rock>(true)) hash = Mix(hash, rock.Transform);
        return hash;
    }

    private static ulong Mix(ulong hash, Transform t)
    {
        var p = t.Position;
        var r = t.Rotation;
        hash = Mix(hash, p.X);
        hash = Mix(hash, p.Y);
        hash = Mix(hash, p.Z);
        hash = Mix(hash, r.X);
        hash = Mix(hash, r.Y);
        hash = Mix(hash, r.Z);
        return Mix(hash, r.W);
    }

    private static ulong Mix(ulong hash, float value) => (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * Prime;
}
