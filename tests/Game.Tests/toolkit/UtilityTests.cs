/*
 * Pins down the number, time and sequence helpers of Utility through tables of inputs and exact
 * results. The rounding helpers differ in how they treat halves, so each has its own table and
 * must not be swapped for another. Most helpers are plain functions, but the exit-time ones read
 * stored preferences and a static bonus field, and the shuffle draws from the random source of the
 * current host. That is why a host with a fixed seed is made for every test.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class UtilityTests : IDisposable
{
    /// <summary>
    /// The seed has to equal the one given to the second host in the shuffle test, which expects
    /// the same order from both.
    /// </summary>
    private readonly GameHost _host = new(new FixedClock(), seed: 11) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The number of decimals follows the size before rounding: 99960 is 99.96k, gets one decimal
    /// and shows as 100.0k, whereas 999999 would round to 1000k and moves up to 1.00M. 999.6 lies
    /// below the first unit and stays a plain number even though it rounds to 1,000. Negative
    /// numbers are grouped but not shortened, and from 1e69 on the result is null. 1005 must give
    /// 1.01k, although 1.005 in binary lies just under the half.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999d, "999")]
    [InlineData(999.6, "1,000")]
    [InlineData(-5000d, "-5,000")]
    [InlineData(-1234567d, "-1,234,567")]
    [InlineData(1000d, "1.00k")]
    [InlineData(1500d, "1.50k")]
    [InlineData(12345d, "12.3k")]
    [InlineData(123456d, "123k")]
    [InlineData(99960d, "100.0k")]
    [InlineData(999999d, "1.00M")]
    [InlineData(1234567d, "1.23M")]
    [InlineData(1e33, "1.00Dc")]
    [InlineData(1e68, "100nn")]
    [InlineData(1e69, null)]
    [InlineData(1e70, null)]
    [InlineData(double.PositiveInfinity, null)]
    [InlineData(0.5, "1")]
    [InlineData(2.5, "3")]
    [InlineData(-2.5, "-3")]
    [InlineData(998.5, "999")]
    [InlineData(999.5, "1,000")]
    [InlineData(1005d, "1.01k")]
    [InlineData(1125d, "1.13k")]
    [InlineData(12250d, "12.3k")]
    [InlineData(12350d, "12.4k")]
    [InlineData(122500d, "123k")]
    [InlineData(2_675_000d, "2.68M")]
    [InlineData(-1.2e16, "-12,000,000,000,000,000")]
    public void FormatKWithTheDefaultsRoundsHalvesAwayFromZero(double target, string? expected) => Assert.Equal(expected, Utility.FormatK(target));

    /// <summary>
    /// With the low-value flag on, a number under the threshold drops its decimals, 0.4 becoming 0,
    /// while an exact zero keeps the given format. With auto off the format sets the decimals of
    /// shortened numbers as well; with auto on, 12345 ignores N2 and shows 12.3k.
    /// </summary>
    [Theory]
    [InlineData(0.4, "N2", true, true, "0")]
    [InlineData(0d, "N2", true, true, "0.00")]
    [InlineData(999.4, "N2", true, true, "999")]
    [InlineData(0.4, "N2", false, true, "0.40")]
    [InlineData(1500d, "N1", false, false, "1.5k")]
    [InlineData(1234567d, "N0", false, false, "1M")]
    [InlineData(0.125, "N2", false, true, "0.13")]
    [InlineData(-0.125, "N2", false, true, "-0.13")]
    [InlineData(1250d, "N1", false, false, "1.3k")]
    [InlineData(2500d, "N0", false, false, "3k")]
    [InlineData(12345d, "N2", false, true, "12.3k")]
    public void FormatKLowValueFlagAndAutoOff(double target, string format, bool ignoreLow, bool auto, string expected) =>
        Assert.Equal(expected, Utility.FormatK(target, format, 1000, 1000, ignoreLow, auto));

    /// <summary>
    /// The added second can carry over: 3599 becomes 3600 and switches to the form with hours.
    /// Hours are not turned into days, so 90000 gives 25:00:01.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:01")]
    [InlineData(59f, "01:00")]
    [InlineData(3598f, "59:59")]
    [InlineData(3599f, "1:00:00")]
    [InlineData(7322f, "2:02:03")]
    [InlineData(90000f, "25:00:01")]
    public void ConvertToTimeAddsASecondAndShowsHoursFromOneHourOn(float seconds, string expected) =>
        Assert.Equal(expected, Utility.ConvertToTime(seconds));

    [Fact]
    public void TimeSinceLastExitIsNoneWithoutAStoredTimeAndWordedWithOne()
    {
        // The value 42 is a marker: with no stored time the call must return null and leave the
        // static field alone.
        Utility.bonusTimeInSeconds = 42;
        Assert.Null(Utility.DateTimeSinceLastExit());
        Assert.Equal(42, Utility.bonusTimeInSeconds);

        // Half a second of slack, so the wall clock moving on during the call does not change the whole seconds.
        Utility.LastExitTime = Utility.LocalTime() - 90061.5;
        // 90061 is 86400 + 3600 + 60 + 1, one of each unit; the shorter time further down shows
        // that leading units of zero are left out.
        Assert.Equal("1 days, 1 hours, 1 minutes, 1 seconds", Utility.DateTimeSinceLastExit());
        Assert.Equal(90061, Utility.bonusTimeInSeconds);

        Utility.LastExitTime = Utility.LocalTime() - 5.5;
        Assert.Equal("5 seconds", Utility.DateTimeSinceLastExit());
    }

    [Fact]
    public void AnUnreadableExitTimeIsLoggedLeftInPlaceAndReadAsNone()
    {
        // Writes to the preference behind LastExitTime directly, to get a text that cannot be
        // parsed; it must still be there after the failed read.
        _host.Prefs.SetString("lastExitTime", "yesterday");

        Assert.Null(Utility.DateTimeSinceLastExit());
        Assert.True(_host.LogCapture.Contains(LogLevel.Error, "\"lastExitTime\" holds \"yesterday\""));
        Assert.Equal("yesterday", _host.Prefs.GetString("lastExitTime"));
    }

    /// <summary>
    /// Halves go to the even digit: 125000 is 12.5 at two digits and gives 12, while 135000 is 13.5
    /// and gives 14. A number whose integer part has no more digits than asked comes back
    /// untouched, decimals included, as 12.5 does.
    /// </summary>
    [Theory]
    [InlineData(123456d, 2, 120000d)]
    [InlineData(125000d, 2, 120000d)]
    [InlineData(135000d, 2, 140000d)]
    [InlineData(99d, 2, 99d)]
    [InlineData(12.5, 2, 12.5)]
    [InlineData(987654d, 3, 988000d)]
    public void RoundToXKeepsSignificantDigitsOfTheIntegerPart(double num, int digits, double expected) =>
        Assert.Equal(expected, Utility.RoundToX(num, digits));

    /// <summary>
    /// A negative digit count rounds left of the decimal point: -1 means tens, so 1225 is 122.5
    /// tens and goes to the even 122. The comparison allows for floating-point noise past nine
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(1234.5, -1, 1230d)]
    [InlineData(1235d, -1, 1240d)]
    [InlineData(1225d, -1, 1220d)]
    [InlineData(1.2345, 2, 1.23)]
    public void RoundToXFromEndRoundsToAPowerOfTenHalvesToEven(double num, int digits, double expected) =>
        Assert.Equal(expected, Utility.RoundToXFromEnd(num, digits), 9);

    /// <summary>
    /// Without a digit count the step grows with the number: 9994 is rounded to tens, 12355 to
    /// hundreds, 12345678 to thousands and 12345678901 to ten thousands.
    /// </summary>
    [Theory]
    [InlineData(9994d, 9990d)]
    [InlineData(10000d, 10000d)]
    [InlineData(10001d, 10000d)]
    [InlineData(12355d, 12400d)]
    [InlineData(12345678d, 12346000d)]
    [InlineData(12345678901d, 12345680000d)]
    public void RoundToXFromEndRoundsCoarserAsNumbersGrow(double num, double expected) =>
        Assert.Equal(expected, Utility.RoundToXFromEnd(num));

    /// <summary>
    /// The expected float is widened to double, so the result must match 1.23 at float precision
    /// and not as a double literal.
    /// </summary>
    [Theory]
    [InlineData(1.239, 2, 1.23f)]
    [InlineData(-1.239, 2, -1.23f)]
    [InlineData(7.9, 0, 7f)]
    public void Truncate2CutsTowardZero(double value, int digits, float expected) =>
        Assert.Equal((double)expected, Utility.Truncate2(value, digits));

    /// <summary>
    /// A negative index wraps from the end, so -6 in a length of 5 gives 4, where the % operator
    /// would give -1. A length of zero gives 0 instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(3, 0, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(-6, 5, 4)]
    public void RepeatWrapsIntoTheLength(int id, int length, int expected) => Assert.Equal(expected, Utility.Repeat(id, length));

    [Fact]
    public void NumbersFromTextAndSequences()
    {
        // Reading stops at the end of the first run of digits, so the 3 after the b is not joined
        // on.
        Assert.Equal(12, Utility.GetNumberFromString("lvl12b3"));
        Assert.Throws<FormatException>(() => Utility.GetNumberFromString("level"));
        Assert.Equal(new long[] { 0, 0, 1, 1, 2, 55 }, new[] { -3, 0, 1, 2, 3, 10 }.Select(Utility.Fib));
        // Both large results still fit a long; 20 is the largest factorial argument that does.
        Assert.Equal(2880067194370816120L, Utility.Fib(90));
        Assert.Equal(new long[] { 1, 1, 120, 2432902008176640000 }, new long[] { 0, 1, 5, 20 }.Select(Utility.Fac));
    }

    [Fact]
    public void ShufflingPermutesInPlaceAndRepeatsWithTheSeed()
    {
        var a = Enumerable.Range(0, 20).ToArray();
        Assert.Same(a, Utility.ShuffleArray(a));
        // Sorting the result back to 0..19 proves that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), a);

        using var again = new GameHost(new FixedClock(), seed: 11);
        Assert.Equal(a, Utility.ShuffleArray(Enumerable.Range(0, 20).ToArray()));
    }
}
