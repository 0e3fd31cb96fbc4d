/*
 * Checks that Haptics numbers pulses from 1, stamps each with the frame read at the moment of
 * Play, and passes the same pulses to Played in order; frame is a captured local, so assigning it
 * moves the clock.
 */
namespace SkyCrowd.Platform.Tests;

public sealed class HapticsTests
{
    [Fact]
    public void EachPulseIsRecordedWithItsFrameAndAnnounced()
    {
        long frame = 10;
        var haptics = new Haptics(() => frame);
        var announced = new List<Haptics.Pulse>();
        haptics.Played += announced.Add;

        haptics.Play(HapticKind.MediumImpact);
        frame = 12;
        haptics.Play(HapticKind.LightImpact);
        haptics.Play(HapticKind.MediumImpact);

        var expected = new[]
        {
            new Haptics.Pulse(HapticKind.MediumImpact, 1, 10),
            new Haptics.Pulse(HapticKind.LightImpact, 2, 12),
            new Haptics.Pulse(HapticKind.MediumImpact, 3, 12),
        };
        Assert.Equal(expected, haptics.Pulses);
        Assert.Equal(expected, announced);
    }
}
