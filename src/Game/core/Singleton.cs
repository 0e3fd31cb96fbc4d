using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The steps every singleton manager shares. Each manager keeps its own static <c>_instance</c>, <c>Instance</c> property
/// and <c>Init</c> (which finds the scene's component, stores it and runs its own <c>Initialize</c>); these decide when
/// <c>Init</c> runs and what becomes of a second copy. A destroyed component counts as none stored.
/// </summary>
public static class Singleton
{
    private const string DuplicateLogSuffix = ", caused by one singleton instance";

    /// <summary>The stored instance, after <paramref name="init"/> when none was stored; null when the scene has none.</summary>
    public static T? Resolve<T>(ref T? instance, Action init) where T : Component
    {
        if (instance is not { IsAlive: true }) init();
        return instance is { IsAlive: true } ? instance : null;
    }

    /// <summary>
    /// The creation step of <paramref name="self"/>: <paramref name="init"/> when no instance is stored; otherwise a second
    /// copy destroys its own object, after logging so when <paramref name="logDuplicate"/> is set and, when
    /// <paramref name="disableDuplicate"/> is set, switched off first so it takes no part in the frame before it is gone.
    /// </summary>
    public static void Claim<T>(T? instance, T self, Action init, bool logDuplicate, bool disableDuplicate) where T : Component
    {
        if (instance is not { IsAlive: true })
        {
            init();
            return;
        }

        if (instance == self) return;
        if (logDuplicate) Log.Info("Destroying " + self.Name + DuplicateLogSuffix);
        if (disableDuplicate) self.Enabled = false;
        SceneObject.Destroy(self.SceneObject);
    }

    /// <summary>Forgets the stored instance when it is <paramref name="self"/>; true when it was.</summary>
    public static bool Release<T>(ref T? instance, T self) where T : Component
    {
        if (instance != self) return false;
        instance = null;
        return true;
    }
}
