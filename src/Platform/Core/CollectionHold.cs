using System.Runtime;

namespace SkyCrowd.Platform;

/// <summary>
/// Holds garbage collection off while a level plays. A collection in play copies everything the level made that is still
/// alive (knocked-out bodies and their joints, the physics' grown arrays, fresh follower copies) and stalls that frame for
/// tens of milliseconds. The level's load collects instead and asks the runtime for no collection until the level ends;
/// a level that allocates more than the budget it asked for collects as usual past it.
/// </summary>
/// <remarks>The hold is the process's: hosts that overlap share it, and the first to end it ends it for all.</remarks>
public static class CollectionHold
{
    /// <summary>The least a hold asks for; a level with a thousand followers allocates about 20 MB.</summary>
    public const long Budget = 64L << 20;

    /// <summary>The most a hold asks for: the runtime sets that much aside for the level while it plays.</summary>
    public const long MaxBudget = 256L << 20;

    private static readonly object Lock = new();

    /// <summary>
    /// Collects, then holds collection off for up to <paramref name="bytes"/> allocated (kept between <see cref="Budget"/>
    /// and <see cref="MaxBudget"/>); false when the runtime refused or another host already holds it.
    /// </summary>
    public static bool Begin(long bytes = Budget)
    {
        lock (Lock)
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
            // The runtime collects fully as the hold begins.
            try
            {
                return GC.TryStartNoGCRegion(Math.Clamp(bytes, Budget, MaxBudget));
            }
            catch (ArgumentOutOfRangeException)
            {
                // More than this runtime's heap can set aside: hold what it can.
                return GC.TryStartNoGCRegion(Budget);
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>Lets collection run again; nothing when no hold is on (or the budget ran out and ended it).</summary>
    public static void End()
    {
        lock (Lock)
        {
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // A collection forced inside the hold ended it already.
            }
        }
    }
}
