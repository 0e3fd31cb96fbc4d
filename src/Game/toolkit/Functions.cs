using System.Globalization;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Vector and arithmetic helpers: the gates' integer operations and the overlap test of falling rocks.</summary>
public static class Functions
{
    /// <summary>Which components of a vector an operation names.</summary>
    public enum Axes
    {
        X = 0,
        Y = 1,
        Z = 2,
        XY = 3,
        XZ = 4,
        YZ = 5,
        XYZ = 6,
    }

    public static Vector3 Clamp(Vector3 vector, float min, float max) =>
        new(Mathf.Clamp(vector.X, min, max), Mathf.Clamp(vector.Y, min, max), Mathf.Clamp(vector.Z, min, max));

    public static Vector3 TermMultiplication(Vector3 vector1, Vector3 vector2) => vector1 * vector2;

    /// <summary>The rotation's Euler angles (0 … 360) scaled per axis by <paramref name="vector2"/>.</summary>
    public static Quaternion TermMultiplication(Quaternion quaternion, Vector3 vector2) => Quat.Euler(Quat.ToEuler(quaternion) * vector2);

    /// <summary>
    /// True when <paramref name="vector1"/> and <paramref name="vector2"/> differ by at most <paramref name="spreading"/> on
    /// each axis; the axes that <paramref name="axes"/> names are left out of the test.
    /// </summary>
    public static bool OverlapVectors(Vector3 vector1, Vector3 vector2, Vector3 spreading, Axes axes)
    {
        var d = Vector3.Abs(vector2 - vector1);
        Equate(ref spreading, d, axes);
        return d.X <= spreading.X && d.Y <= spreading.Y && d.Z <= spreading.Z;
    }

    /// <summary>True when each component of <paramref name="vector1"/> is at most that of <paramref name="spreading"/>; named axes pass.</summary>
    public static bool OverlapVectors(Vector3 vector1, Vector3 spreading, Axes axes)
    {
        Equate(ref spreading, vector1, axes);
        return vector1.X <= spreading.X && vector1.Y <= spreading.Y && vector1.Z <= spreading.Z;
    }

    private static void Equate(ref Vector3 vector1, Vector3 vector2, Axes axes)
    {
        if (axes is Axes.X or Axes.XY or Axes.XZ or Axes.XYZ) vector1.X = vector2.X;
        if (axes is Axes.Y or Axes.XY or Axes.YZ or Axes.XYZ) vector1.Y = vector2.Y;
        if (axes is Axes.Z or Axes.XZ or Axes.YZ or Axes.XYZ) vector1.Z = vector2.Z;
    }

    // Gate arithmetic saturates at the ends of the int range instead of wrapping: a huge crowd times a gate must stay huge.
    public static int Add(int x, int y) => Saturate((long)x + y);

    public static int Subtract(int x, int y) => Saturate((long)x - y);

    public static int Multiply(int x, int y) => Saturate((long)x * y);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// The quotient truncated toward zero; 0 for a divisor of 0. Dividing the smallest int by −1 gives the smallest int instead
    /// of throwing.
    /// </summary>
    public static int Divide(int x, int y) => y switch
    {
        0 => 0,
        -1 => unchecked(-x),
        _ => x / y,
    };

    public static Vector3 SQR(Vector3 vector, float pow = 2f) => new(SQR(vector.X, pow), SQR(vector.Y, pow), SQR(vector.Z, pow));

    public static float SQR(float x, float pow = 2f) => MathF.Pow(x, pow);

    public static float SQRT(float x, float pow = 2f) => MathF.Pow(x, 1f / pow);

    /// <summary><paramref name="factor"/> ÷ <paramref name="x"/>; a zero <paramref name="x"/> is logged and gives 0.</summary>
    public static float Reverse(float x, float factor = 1f)
    {
        if (x == 0f)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}! Calculate exception", x));
            return 0f;
        }
        return factor / x;
    }

    /// <summary>Per component <paramref name="factor"/> ÷ component, 0 for a zero component.</summary>
    public static Vector3 Reverse(Vector3 vector, float factor = 1f) =>
        new(ReverseQuiet(vector.X, factor), ReverseQuiet(vector.Y, factor), ReverseQuiet(vector.Z, factor));

    private static float ReverseQuiet(float x, float factor) => x == 0f ? 0f : factor / x;

    public static Vector3 Abs(Vector3 vector) => Vector3.Abs(vector);

    public static float Cos(float x, float amplitude = 1f, float frequency = 1f) => MathF.Cos(x * frequency) * amplitude;

    public static Vector3 Cos(Vector3 vector, float amplitude = 1f, float frequency = 1f) =>
        new(Cos(vector.X, amplitude, frequency), Cos(vector.Y, amplitude, frequency), Cos(vector.Z, amplitude, frequency));

    public static float Sin(float x, float amplitude = 1f, float frequency = 1f) => MathF.Sin(x * frequency) * amplitude;

    public static Vector3 Sin(Vector3 vector, float amplitude = 1f, float frequency = 1f) =>
        new(Sin(vector.X, amplitude, frequency), Sin(vector.Y, amplitude, frequency), Sin(vector.Z, amplitude, frequency));

    /// <summary>The mass-weighted mean of the bodies' positions; NaN components for no bodies or no mass.</summary>
    public static Vector3 CenterOfMass(IReadOnlyList<Rigidbody> rbs)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < rbs.Count; i++)
        {
            sum += rbs[i].Mass * rbs[i].Transform.Position;
            total += rbs[i].Mass;
        }
        return sum / total;
    }

    /// <summary>Σ(massᵢ × positionᵢ) ÷ Σ massᵢ over the entries of <paramref name="masses"/>.</summary>
    public static Vector3 CenterOfMass(IReadOnlyList<float> masses, IReadOnlyList<Vector3> positions)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < masses.Count; i++)
        {
            sum += masses[i] * positions[i];
            total += masses[i];
        }
        return sum / total;
    }
}
