/*
 * Builds gradient sky materials, turns them into a SkyGradient with From and compares the colour
 * At gives for a direction with the expected one. The cases cover height, heading and rotation,
 * and a separate test checks that a change of rotation has an effect at all.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Desktop.Tests;

/// <summary>The window's gradient sky: its colours by height and around the horizon, and the turn of its "_Rotation".</summary>
public class SkyGradientTests
{
    private static readonly Color West = new(1f, 0f, 0f), East = new(0f, 0f, 1f), Top = new(0f, 1f, 0f), Bottom = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Without corners only the top and bottom colours are set. With them, the upper and lower
    /// colours of each side are the same, so height cannot hide a mistake in heading or rotation.
    /// </summary>
    private static Material Sky(bool corners, float rotation)
    {
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        sky.SetColor("_TopColor", Top);
        sky.SetColor("_BottomColor", Bottom);
        if (corners)
        {
            sky.SetColor("_TopLeftColor", West);
            sky.SetColor("_TopRightColor", East);
            sky.SetColor("_BottomLeftColor", West);
            sky.SetColor("_BottomRightColor", East);
        }
        sky.SetFloat("_Rotation", rotation);
        return sky;
    }

    public sealed record Case(string Name, bool Corners, float Rotation, Vector3 Direction, Color Expected)
    {
        /// <summary>
        /// Gives the test output the case's sentence in place of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A level direction lies half way between bottom and top: (0.2, 0.2, 0.2) and (0, 1, 0) give
    /// (0.1, 0.6, 0.1).
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("a plain sky is its top colour straight up", false, 0f, Vec3.Up, Top),
        new("a plain sky is its bottom colour straight down", false, 0f, Vec3.Down, Bottom),
        new("a plain sky looks the same whatever its turn", false, 90f, Vec3.Right, Color.Lerp(Bottom, Top, 0.5f)),
        new("a cornered sky shows its east colour to the east", true, 0f, Vec3.Right, East),
        new("a cornered sky shows its west colour to the west", true, 0f, Vec3.Left, West),
        new("a cornered sky is half way between ahead", true, 0f, Vec3.Forward, Color.Lerp(West, East, 0.5f)),
        new("a quarter turn brings the east colour ahead", true, -90f, Vec3.Forward, East),
        new("a half turn swaps east and west", true, 180f, Vec3.Right, West),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSkyColourFollowsHeightHeadingAndTurn(Case c)
    {
        var colour = SkyGradient.From(Sky(c.Corners, c.Rotation)).At(c.Direction);
        Assert.True(Close(colour, c.Expected), $"{colour} where {c.Expected} was expected");
    }

    [Fact]
    public void TheSkyTurnsAsItsRotationGrows()
    {
        var sky = Sky(true, 0f);
        var before = SkyGradient.From(sky).At(Vec3.Forward);
        sky.SetFloat("_Rotation", 30f);
        // From is called again after the change, so the test does not depend on whether an
        // existing gradient follows its material.
        Assert.False(Close(before, SkyGradient.From(sky).At(Vec3.Forward)));
    }

    /// <summary>
    /// Adds up the differences of the three channels and ignores alpha: 0.006 in each gives 0.018
    /// and passes, 0.01 in each gives 0.03 and fails.
    /// </summary>
    private static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;
}
