/*
 * Checks that a CollectionHold puts the runtime into its no-GC region, seen in the latency mode
 * and in an unchanged collection count while memory is allocated. The region belongs to the whole
 * process, so each test ends its hold before another begins.
 */
using System.Runtime;
using Xunit;

namespace SkyCrowd.Platform.Tests;

public class CollectionHoldTests
{
    [Fact]
    public void AHoldKeepsCollectionOffUntilItEndsAndASecondOneIsRefused()
    {
        Assert.True(CollectionHold.Begin());
        try
        {
            // Collections of older generations raise the generation 0 count too, so this one
            // number covers them all.
            var collections = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            for (var i = 0; i < 256; i++) kept.Add(new byte[32 * 1024]);
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.False(CollectionHold.Begin());
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            CollectionHold.End();
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // Ending when no hold is active must do nothing.
        CollectionHold.End();
    }

    [Theory]
    [InlineData(1L << 20)]
    [InlineData(CollectionHold.MaxBudget)]
    [InlineData(long.MaxValue)]
    public void AHoldAsksForItsBudgetWithinBoundsAndKeepsCollectionOffOverIt(long bytes)
    {
        // A budget of long.MaxValue must be cut down to the allowed range rather than refused.
        Assert.True(CollectionHold.Begin(bytes));
        try
        {
            var collections = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            // Past the least budget, so only a hold that asked for more keeps collection off.
            var held = bytes >= CollectionHold.MaxBudget ? 96 : 32;
            for (var i = 0; i < held; i++) kept.Add(new byte[1 << 20]);
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            CollectionHold.End();
        }
    }

    [Fact]
    public void ACollectionForcedInsideTheHoldEndsItAndTheEndIsQuiet()
    {
        Assert.True(CollectionHold.Begin());
        GC.Collect();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        CollectionHold.End();
        // The forced collection must not leave the hold marked as active, or this new one would be
        // refused.
        Assert.True(CollectionHold.Begin());
        CollectionHold.End();
    }
}
