using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// Rigs playing one controller share its bound clips, and with them the curve values sampled last. Each must still show
/// its own moment of the clip on its own rest pose, and every curve edit, exactly as a rig on a controller of its own.
/// </summary>
public class AnimatorSharedClipTests : IDisposable
{
    private const float Frame = 1f / 20f;
    private readonly GameHost _host = new(new FixedClock(Frame)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RigsOnOneControllerShowTheirOwnMomentRestAndEditsAsRigsOnControllersOfTheirOwn()
    {
        var swing = Swing();
        var shared = Controller(swing);
        var rigs = new List<(Transform Shared, Transform Alone)>();
        void Spawn(float restYaw)
        {
            rigs.Add((Rig(shared, restYaw), Rig(Controller(swing), restYaw)));
        }

        Spawn(0f);
        _host.RunFrames(3);
        Spawn(0.7f);
        Spawn(0f);
        for (var frame = 1; frame <= 30; frame++)
        {
            // A key moved while all play: every rig shows the edited curve from the next frame.
            if (frame == 12) swing.MoveKey(1, new Keyframe(0.5f, 0.9f));
            _host.RunFrames(1);
            foreach (var (a, b) in rigs)
            {
                Assert.Equal(b.LocalRotation, a.LocalRotation);
                Assert.Equal(b.LocalPosition, a.LocalPosition);
            }
        }
        Assert.NotEqual(rigs[0].Shared.LocalRotation, rigs[1].Shared.LocalRotation);
        Assert.NotEqual(rigs[0].Shared.LocalRotation, rigs[2].Shared.LocalRotation);
    }

    /// <summary>The x part of the arm's rotation, swung and back over a second; its y part stays the rig's own.</summary>
    private static AnimationCurve Swing()
    {
        var curve = new AnimationCurve();
        curve.AddKey(0f, 0f);
        curve.AddKey(0.5f, 0.6f);
        curve.AddKey(1f, 0f);
        return curve;
    }

    private static AnimatorController Controller(AnimationCurve swing)
    {
        var clip = new AnimationClip("Swing") { IsLooping = true };
        clip.SetCurve("Arm", AnimationProperty.RotationX, swing);
        clip.SetCurve("Arm", AnimationProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var controller = new AnimatorController("Swing");
        controller.AddState(clip);
        return controller;
    }

    private static Transform Rig(AnimatorController controller, float restYaw)
    {
        var root = new SceneObject("Rig");
        var arm = SceneObject.CreateChild("Arm", root.Transform).Transform;
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, restYaw);
        root.AddComponent<Animator>().Controller = controller;
        return arm;
    }
}
