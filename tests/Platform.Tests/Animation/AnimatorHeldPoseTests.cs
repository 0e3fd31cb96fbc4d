using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// A clip that ends on a pose and does not loop leaves the animator holding that pose; whatever writes over a driven
/// transform in between, the next frame shows the held pose again.
/// </summary>
public class AnimatorHeldPoseTests : IDisposable
{
    private const float Frame = 1f / 16f;
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Action<Animator, Transform, Action<int>>> Writes => new()
    {
        { "its position", (_, arm, _) => arm.LocalPosition = new Vector3(9f, 1f, 0f) },
        { "its rotation", (_, arm, _) => arm.LocalRotation = Quaternion.Identity },
        { "position and rotation at once", (_, arm, _) => arm.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity) },
        { "a move by a delta", (_, arm, _) => arm.Translate(new Vector3(0f, 0f, 3f)) },
        { "its world pose", (_, arm, _) => arm.Position = new Vector3(-2f, 4f, 0f) },
        { "a second animator on the same bone", SecondAnimator },
        { "a copy of the rig, whose own arm moves", CopyMoves },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void AHeldPoseComesBackOnTheNextFrameWhateverWroteOverIt(string name, Action<Animator, Transform, Action<int>> write)
    {
        var (animator, arm) = Spawn();
        _host.RunFrames(6);
        AssertHeld(arm, name + ", before");

        write(animator, arm, _host.RunFrames);
        _host.RunFrames(1);

        AssertHeld(arm, name);
        _host.RunFrames(2);
        AssertHeld(arm, name + ", later");
    }

    private static void AssertHeld(Transform arm, string what)
    {
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), arm.LocalPosition) < 1e-5f, $"{what}: arm at {arm.LocalPosition}");
        Assert.True(MathF.Abs(Quaternion.Dot(Turned, arm.LocalRotation)) > 1f - 1e-6f, $"{what}: arm turned {arm.LocalRotation}");
    }

    /// <summary>A rig whose "Body/Arm" slides to x = 5 and turns a quarter about y over a quarter of a second, then holds.</summary>
    private (Animator Animator, Transform Arm) Spawn()
    {
        var root = new SceneObject("Rig");
        var body = SceneObject.CreateChild("Body", root.Transform);
        var arm = SceneObject.CreateChild("Arm", body.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller("Body/Arm");
        return (animator, arm);
    }

    private static AnimatorController Controller(string path)
    {
        var clip = new AnimationClip("Reach") { IsLooping = false };
        clip.SetCurve(path, AnimationProperty.PositionX, AnimationCurve.Linear(0f, 0f, 0.25f, 5f));
        clip.SetCurve(path, AnimationProperty.RotationY, AnimationCurve.Linear(0f, 0f, 0.25f, Turned.Y));
        clip.SetCurve(path, AnimationProperty.RotationW, AnimationCurve.Linear(0f, 1f, 0.25f, Turned.W));
        var controller = new AnimatorController("Reach");
        controller.AddState(clip);
        return controller;
    }

    /// <summary>
    /// The body gets an animator of its own that drives the same arm to the same held pose; once both hold it, the body's
    /// animator stops and the arm is moved: the first animator alone must put it back.
    /// </summary>
    private static void SecondAnimator(Animator animator, Transform arm, Action<int> frames)
    {
        var second = arm.Parent.SceneObject.AddComponent<Animator>();
        second.Controller = Controller("Arm");
        frames(6);
        AssertHeld(arm, "both holding");
        second.Enabled = false;
        arm.LocalPosition = new Vector3(7f, 0f, 0f);
    }

    private static void CopyMoves(Animator animator, Transform arm, Action<int> frames)
    {
        var copy = SceneObject.Instantiate(animator.SceneObject);
        copy.Transform.Find("Body/Arm")!.LocalPosition = new Vector3(8f, 0f, 0f);
        arm.LocalRotation = Quaternion.Identity;
    }
}
