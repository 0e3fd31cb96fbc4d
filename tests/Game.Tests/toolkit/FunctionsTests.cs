/*
 * Pins down the results of the static Functions helpers: saturating integer arithmetic, per-axis
 * overlap tests, reciprocals, centre of mass and component-wise vector maths. Most cases are plain
 * input and output pairs chosen at edges such as zero divisors, the ends of the int range and
 * equal bounds. A GameHost exists for each test because Reverse reports a zero through the log,
 * which one test reads back.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class FunctionsTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock()) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Dividing int.MinValue by -1 has no int result and throws with the plain C# operator, so the
    /// helper must handle that pair itself, as it must a zero divisor. Truncation shows in -7 by 2,
    /// which gives -3 and not -4.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(-7, 2, -3)]
    [InlineData(7, -2, -3)]
    [InlineData(5, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void DivideTruncatesTowardZeroAndGives0ForAZeroDivisor(int x, int y, int expected) =>
        Assert.Equal(expected, Functions.Divide(x, y));

    /// <summary>
    /// 46,341 squared is 2,147,488,281, just above int.MaxValue, and is held there; 46,340 squared
    /// still fits and must come out exact. The sign of the true product picks the end, so -3 times
    /// int.MaxValue gives int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 2, int.MaxValue)]
    [InlineData(100_000, 100_000, int.MaxValue)]
    [InlineData(-3, int.MaxValue, int.MinValue)]
    [InlineData(46_341, 46_341, int.MaxValue)]
    [InlineData(46_340, 46_340, 2_147_395_600)]
    public void MultiplyingStopsAtTheEndsOfTheIntRangeInsteadOfWrapping(int x, int y, int expected) =>
        Assert.Equal(expected, Functions.Multiply(x, y));

    /// <summary>
    /// Zero minus int.MinValue is 2,147,483,648, one more than an int can hold, so it too stops at
    /// int.MaxValue.
    /// </summary>
    [Fact]
    public void AddingAndSubtractingStopAtTheEndsOfTheIntRange() =>
        Assert.Equal((int.MaxValue, int.MinValue, int.MaxValue), (Functions.Add(int.MaxValue, 1), Functions.Subtract(int.MinValue, 1), Functions.Subtract(0, int.MinValue)));

    [Fact]
    public void GateArithmeticIsPlainIntArithmetic() =>
        Assert.Equal((12, -2, 35), (Functions.Add(5, 7), Functions.Subtract(5, 7), Functions.Multiply(5, 7)));

    /// <summary>
    /// The axes named are the ones left out of the comparison. With spreading 1 and a y difference
    /// of 2, naming X fails on y, while naming Y passes. A difference equal to the spreading counts
    /// as overlap, and naming all three axes leaves nothing to fail.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Functions.Axes, bool> Overlaps => new()
    {
        { new(0, 0, 0), new(1, 1, 1), new(1, 1, 1), Functions.Axes.X, true },
        { new(0, 0, 0), new(1, 2, 1), new(1, 1, 1), Functions.Axes.X, false },
        { new(0, 0, 0), new(1, 2, 1), new(1, 1, 1), Functions.Axes.Y, true },
        { new(0, 0, 0), new(-1, 0, 0), new(0.5f, 0, 0), Functions.Axes.YZ, false },
        { new(0, 0, 0), new(5, 9, 0), new(0, 0, 1), Functions.Axes.XY, true },
        { new(3, -4, 8), new(-100, 50, 1e6f), new(0, 0, 0), Functions.Axes.XYZ, true },
        { new(0, 0, 0), new(0, 0, 3), new(1, 1, 1), Functions.Axes.XZ, true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlapTestsTheAbsoluteDifferenceOnTheAxesNotNamed(Vector3 a, Vector3 b, Vector3 spreading, Functions.Axes axes,
        bool expected) => Assert.Equal(expected, Functions.OverlapVectors(a, b, spreading, axes));

    /// <summary>
    /// Here the vector is compared as it stands, so -50 is within a spreading of 0, and 1 is within
    /// 1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Functions.Axes, bool> SingleOverlaps => new()
    {
        { new(1, 100, 1), new(1, 1, 1), Functions.Axes.Y, true },
        { new(2, 0, 1), new(1, 1, 1), Functions.Axes.Y, false },
        { new(-50, -50, -50), new(0, 0, 0), Functions.Axes.X, true },
        { new(9, 9, 9), new(0, 0, 0), Functions.Axes.XYZ, true },
    };

    [Theory]
    [MemberData(nameof(SingleOverlaps))]
    public void SingleOverlapComparesComponentsWithoutAbsoluteValues(Vector3 v, Vector3 spreading, Functions.Axes axes, bool expected) =>
        Assert.Equal(expected, Functions.OverlapVectors(v, spreading, axes));

    [Fact]
    public void ReverseOfZeroIsLoggedAndGives0()
    {
        // The second argument is the numerator: 2 ÷ 4 = 0.5. Without it, 1 is divided by the
        // value.
        Assert.Equal(0.5f, Functions.Reverse(4f, 2f));
        Assert.Equal(0f, Functions.Reverse(0f));
        Assert.True(_host.LogCapture.Contains("0! Calculate exception"));
        // A zero component gives 0 without spoiling its neighbours.
        Assert.Equal(new Vector3(0.5f, 0f, -1f), Functions.Reverse(new Vector3(2, 0, -1)));
    }

    [Fact]
    public void CentreOfMassWeightsPositionsAndIsNotANumberWithoutMass()
    {
        // (1 × 0 + 3 × 4) ÷ (1 + 3) = 3.
        Assert.Equal(new Vector3(3, 0, 0), Functions.CenterOfMass(new[] { 1f, 3f }, new[] { Vector3.Zero, new Vector3(4, 0, 0) }));
        // Empty arrays lead to 0 ÷ 0, which in floating point is NaN and not an exception, so
        // callers have to check for it.
        Assert.True(float.IsNaN(Functions.CenterOfMass(Array.Empty<float>(), Array.Empty<Vector3>()).X));
    }

    [Fact]
    public void VectorHelpersWorkPerComponent()
    {
        Assert.Equal(new Vector3(-1, 0.5f, 1), Functions.Clamp(new Vector3(-3, 0.5f, 9), -1, 1));
        Assert.Equal(new Vector3(2, -6, 0), Functions.TermMultiplication(new Vector3(1, 2, 3), new Vector3(2, -3, 0)));
        Assert.Equal(new Vector3(4, 9, 1), Functions.SQR(new Vector3(2, -3, 1)));
        // The second argument is the degree of the root, here the cube root of 27. The trailing 5
        // is the number of decimals compared.
        Assert.Equal(3f, Functions.SQRT(27f, 3f), 5);
        Assert.Equal(new Vector3(2, 0, 3), Functions.Abs(new Vector3(-2, 0, 3)));
        Assert.Equal(-2f, Functions.Cos(MathF.PI, 2f), 5);
        // The arguments after the angle are amplitude and frequency: 3 × sin(2 × π/4) = 3.
        Assert.Equal(3f, Functions.Sin(MathF.PI / 4f, 3f, 2f), 5);
    }
}
