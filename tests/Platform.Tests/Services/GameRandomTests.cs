/*
 * Checks GameRandom for two things: that a seed fixes the whole sequence, and that each kind of
 * draw keeps to its range or shape. Exact edges are tested through the static MapRange, which
 * takes raw bits and so needs no lucky draw. The rest use fixed seeds with many draws, so a pass
 * or failure repeats on every run. Draw gathers a mixed sample that lets two generators be
 * compared as one array.
 */
using System.Numerics;

namespace SkyCrowd.Platform.Tests;

public sealed class GameRandomTests
{
    [Fact]
    public void ASeedGivesTheSameSequenceOnEveryRunAndRelease()
    {
        // Pinned values: a change here means saved seeds no longer replay the same game.
        var random = new GameRandom(42);
        var raw = new[] { random.NextUInt(), random.NextUInt(), random.NextUInt() };
        Assert.Equal(new uint[] { 3270867926u, 1795671209u, 1924641435u }, raw);
    }

    [Fact]
    public void EqualSeedsAgreeOnEveryDrawAndReseedingRestarts()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new GameRandom(8)));

        // Assigning Seed restarts the sequence even when the value is the one already held, since
        // the generator has moved on since it was made.
        a.Seed = 7;
        Assert.Equal(first, Draw(a));
        Assert.Equal(7, a.Seed);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(5f, -5f)]
    [InlineData(2f, 2f)]
    public void FloatRangeReachesBothEndsAndNeverLeaves(float min, float max)
    {
        // The lowest and highest bits must give min and max exactly, also when the range is
        // reversed (5 to -5) or empty (2 to 2), so equality is used without a tolerance.
        Assert.Equal(min, GameRandom.MapRange(0u, min, max));
        Assert.Equal(max, GameRandom.MapRange(uint.MaxValue, min, max));
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        // These are the neighbours of both ends and the two values around the middle, where
        // rounding could push a result past a bound.
        foreach (var bits in new[] { 1u, 0x7FFFFFFFu, 0x80000000u, uint.MaxValue - 1 })
        {
            Assert.InRange(GameRandom.MapRange(bits, min, max), low, high);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void IntRangeExcludesMaxAndHitsEveryValue(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // For -2 to 2 the values are -2, -1, 0 and 1, so four must be seen; 1000 draws leave ample
        // room to hit them all.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 4, 5)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void IntRangeGivesMinWhenMaxIsNotAbove(int min, int max, int expected)
    {
        // The last case guards against overflow: int.MinValue - int.MaxValue wraps to 1 in 32
        // bits, so a check on the sign of the difference would take the range as valid.
        Assert.Equal(expected, new GameRandom(3).Range(min, max));
    }

    [Fact]
    public void IntRangeCoversTheFullIntSpan()
    {
        var random = new GameRandom(9);
        var negative = false;
        var positive = false;
        for (var i = 0; i < 200; i++)
        {
            // The span here is 4294967295, which does not fit an int; seeing both signs shows that
            // the width is not cut short.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }

        Assert.True(negative && positive);
    }

    [Fact]
    public void GeometricDrawsStayInTheirShapes()
    {
        var random = new GameRandom(11);
        var sphereSum = Vector3.Zero;
        const int Count = 4000;
        for (var i = 0; i < Count; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.InsideUnitCircle.Length(), 0f, 1f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1f);
            var onSphere = random.OnUnitSphere;
            Assert.Equal(1f, onSphere.Length(), 1e-5f);
            sphereSum += onSphere;
            Assert.Equal(1f, random.Rotation.Length(), 1e-5f);
        }

        // Uniform on the sphere: the mean direction is near zero (expected spread about 1/sqrt(3n)).
        Assert.InRange((sphereSum / Count).Length(), 0f, 0.05f);
    }

    [Fact]
    public void RotationsAreSpreadOverAllDirections()
    {
        var random = new GameRandom(5);
        var forwardSum = Vector3.Zero;
        const int Count = 4000;
        for (var i = 0; i < Count; i++)
        {
            // Turning one fixed axis by each rotation gives a direction; if rotations favoured
            // some directions, the mean of these would move away from zero.
            forwardSum += Vector3.Transform(Vector3.UnitZ, random.Rotation);
        }

        Assert.InRange((forwardSum / Count).Length(), 0f, 0.05f);
    }

    /// <summary>
    /// Takes 8 rounds of 10 numbers in a fixed order across the draw types, 80 in all. A draw that
    /// used up a different amount of the sequence would shift everything after it, so comparing
    /// arrays catches that too. The integers stay below 1000 and so convert to float exactly.
    /// </summary>
    private static float[] Draw(GameRandom random)
    {
        var values = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-10f, 10f));
            values.Add(random.Range(0, 1000));
            var circle = random.InsideUnitCircle;
            var sphere = random.OnUnitSphere;
            var rotation = random.Rotation;
            values.AddRange(new[] { circle.X, circle.Y, sphere.X, sphere.Y, sphere.Z, rotation.X, rotation.W });
        }

        return values.ToArray();
    }
}
