/*
 * Plays out what happens to followers on the track: gates, knock-outs by walls and rocks,
 * ragdolls, losing the last follower, finishing and gliding. Each test starts a crowd with
 * modelled followers, triggers the event through the formation or a collider placed in the scene,
 * and runs a fixed number of frames. It then checks follower states, parents, layers and bodies,
 * often with the fixture's own consistency check. Many tests copy the follower list first, because
 * a knocked-out follower leaves the formation but must still be examined.
 */
using System.Numerics;
using SkyCrowd.Platform;
using Op = SkyCrowd.Game.Multiplier.Operations;

namespace SkyCrowd.Game.Tests;

public class FollowerTests
{
    /// <summary>
    /// A loss larger than the crowd leaves one follower while series 0 is standing, and none once
    /// it has been knocked out. Division drops the remainder, so 7 by 2 gives 3. Results that would
    /// be zero, a zero divisor and an unknown operation all end at 1.
    /// </summary>
    [Theory]
    [InlineData(4, Op.plus, 5, false, 9)]
    [InlineData(4, Op.plus, 0, false, 4)]
    [InlineData(4, Op.minus, 2, false, 2)]
    [InlineData(4, Op.minus, 10, false, 1)]
    [InlineData(4, Op.minus, 10, true, 0)]
    [InlineData(7, Op.multiplication, 3, false, 21)]
    [InlineData(7, Op.multiplication, 1, false, 7)]
    [InlineData(7, Op.multiplication, 0, false, 1)]
    [InlineData(7, Op.divinity, 2, false, 3)]
    [InlineData(10, Op.divinity, 3, false, 3)]
    [InlineData(1, Op.divinity, 2, false, 1)]
    [InlineData(5, Op.divinity, 0, false, 1)]
    [InlineData(5, (Op)9, 2, false, 1)]
    public void AGateChangesTheCrowdByItsArithmeticOnce(int crowd, Op operation, int howMuch, bool series0KnockedOut, int expected)
    {
        using var f = new CrowdFixture(model: true);
        // One extra follower is started when the leader is to be knocked out, so the gate still
        // meets the stated crowd.
        f.Start(series0KnockedOut ? crowd + 1 : crowd);
        if (series0KnockedOut) f.Formation.RemoveValueDictionary(0, 0);
        var series0 = series0KnockedOut ? null : f.At(0, 0);

        // One gate wide and deep enough that every follower stands in it on the next physics step.
        var gate = CrowdTemplates.Gate(f.Host.Graphics, operation, howMuch, f.FollowerTemplate, 100f, f.Level.Transform);
        gate.Transform.Position = new Vector3(0f, -1f, -10f);
        gate.GetComponent<BoxCollider>()!.Size = new Vector3(100f, 10f, 40f);
        f.Host.RunFrames(4);

        // The gate is gone after use. Every follower stands in it, yet 4 plus 5 must give 9 and
        // not a gain per follower.
        Assert.False(gate.IsAlive);
        Assert.Equal(expected, f.Formation.countFollowers);
        f.AssertConsistent();
        // The follower at the head of the wedge keeps its place through gains and losses.
        if (series0 != null) Assert.Same(series0, f.At(0, 0));
        Assert.Equal(expected == 0 ? "failed" : "", f.Analytics);
    }

    [Fact]
    public void OnlyTheLastFollowerLostGetsTheKnockOutViewAndTheCameraGoesThere()
    {
        using var f = new CrowdFixture(model: true);
        var rig = new SceneObject("Main Camera").AddComponent<CameraMover>();
        f.Start(2);
        var first = f.At(0, 0);
        var last = f.At(1, 0);
        Assert.All(f.Formation.followersList, x => Assert.Null(x.Transform.Find("CameraDie")));

        f.Formation.RemoveValueDictionary(0, 0);
        // Another follower is still standing at this point, so the first one lost gets no camera
        // view.
        Assert.Null(first.cameraDie);
        f.Formation.RemoveValueDictionary(1, 0);

        var view = last.Transform.Find("CameraDie");
        Assert.NotNull(view);
        Assert.Same(view, last.cameraDie);
        // The rig moves to the view point but looks at the fallen follower's bone, so both targets
        // have to be switched.
        Assert.Same(view, rig.target);
        Assert.Same(last.bone, rig.LookAtTarget);
        Assert.Equal(new Vector3(0f, 4f, -7f), view.LocalPosition);
        // A dot product near 1 means the two rotations agree up to rounding.
        Assert.True(Quaternion.Dot(Quat.Euler(28f, 0f, 0f), view.LocalRotation) > 0.9999f);
        Assert.Equal(Follower.FallenLayer, view.SceneObject.Layer);
        Assert.Null(first.cameraDie);
    }

    [Fact]
    public void AMassKnockOutBuildsAFewRagdollsAStepUpToTheCapAndTheRestFallWholeUntilTheirTurn()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(9);
        // Both limits are set before the knock-out, since the first ragdolls are built during that
        // call.
        f.Formation.ragdollsPerStep = 3;
        f.Formation.maxRagdolls = 5;
        var knockedOut = new List<Follower>(f.Formation.followersList);
        // The change is 1 - 9 = -8, which knocks out eight followers and leaves one. That survivor
        // is then dropped from the copied list by its state.
        f.Formation.GetBonusParachutists(f.FollowerTemplate, 1 - f.Formation.countFollowers);
        knockedOut.RemoveAll(x => x.state != IStates.State.Fall);
        Assert.Equal(8, knockedOut.Count);

        // Seven bodies in the controller mark a ragdoll that has been built, so fewer means the
        // follower is still whole.
        static bool HasRagdoll(Follower x) => x.ragdollController!._rigidbodies.Length == 7;
        // No frame has run yet, so this is the first batch of three.
        Assert.Equal(3, knockedOut.Count(HasRagdoll));
        Assert.All(knockedOut.Where(x => !HasRagdoll(x)), x =>
        {
            // A waiting follower falls on its own single body, freed from the formation, with its
            // colliders already on the fallen layer.
            Assert.False(x.rb!.IsKinematic);
            Assert.Same(f.Level.Transform, x.Transform.Parent);
            Assert.All(x.GetComponentsInChildren<Collider>(true), c => Assert.Equal(Follower.FallenLayer, c.SceneObject.Layer));
        });

        f.Host.RunFrames(5);
        // The second batch may add just two, because 3 + 2 reaches the cap of 5. The other three
        // stay whole however many frames pass here.
        Assert.Equal(5, knockedOut.Count(HasRagdoll));
        Assert.All(knockedOut.Where(HasRagdoll), x =>
            Assert.All(x.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Follower.FallenLayer, t.SceneObject.Layer)));
        // The animator must be off on a ragdoll, or it would go on posing the parts that physics
        // moves.
        Assert.All(knockedOut.Where(HasRagdoll), x => Assert.False(x.GetComponent<Animator>()!.Enabled));
        static bool Simulated(Follower x) => x.ragdollController!._rigidbodies.All(b => b.Enabled);
        Assert.Equal(5, knockedOut.Count(x => HasRagdoll(x) && Simulated(x)));
        Assert.All(knockedOut.Where(x => !HasRagdoll(x)), x =>
        {
            Assert.True(x.rb!.Enabled && !x.rb.IsKinematic);
            Assert.True(x.GetComponent<Animator>()!.Enabled);
        });
        Assert.Equal(1, f.Formation.countFollowers);
        f.AssertConsistent();

        // The camera moves on past them all: the ragdolls freeze, and those still waiting freeze whole without one.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The camera stands 30 units ahead of the remaining follower and looks forward by default,
        // so the fallen ones are behind it.
        camera.Transform.Position = f.At(0, 0).Transform.Position + new Vector3(0f, 2f, 30f);
        f.Host.RunFrames(3);
        // Freezing does not free a place under the cap: the count of ragdolls stays at 5.
        Assert.Equal(5, knockedOut.Count(HasRagdoll));
        Assert.All(knockedOut, x => Assert.False(x.GetComponent<Animator>()!.Enabled));
        Assert.All(knockedOut.Where(HasRagdoll), x => Assert.False(Simulated(x)));
        Assert.All(knockedOut.Where(x => !HasRagdoll(x)), x => Assert.False(x.rb!.Enabled));
    }

    /// <summary>
    /// Frozen are those behind a camera that has passed them, and those both out of view and below
    /// the depth limit. At 30 ahead but turned round, the camera sees them and none freeze. Pitched
    /// up 60 degrees from behind, it freezes them at depth -5 but not at 2. At depth -5 but in
    /// view, they go on falling.
    /// </summary>
    [Theory]
    [InlineData(-30f, true, 0f, 2f, 0)]
    [InlineData(30f, true, 0f, 2f, 8)]
    [InlineData(30f, false, 0f, 2f, 0)]
    [InlineData(-30f, true, 60f, 2f, 0)]
    [InlineData(-30f, true, 60f, -5f, 8)]
    [InlineData(-30f, true, 0f, -5f, 0)]
    public void RagdollsTheCameraLeftBehindOrThatFellOffOutOfViewFreezeWhileThoseInViewKeepFalling(
        float cameraAhead, bool facingForward, float pitchUp, float freezeBelowCrowd, int frozen)
    {
        using var f = new CrowdFixture(model: true);
        f.Start(9);
        // A negative depth counts the ragdolls lying on the track as fallen off it.
        f.Formation.freezeBelowCrowd = freezeBelowCrowd;
        var front = f.At(0, 0).Transform.Position;
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = front + new Vector3(0f, 2f, cameraAhead);
        // The right-hand rotation applies first, so the camera pitches and then turns. A negative
        // angle about X raises the view, hence the minus sign.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facingForward ? 0f : MathF.PI)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchUp * MathF.PI / 180f);
        var knockedOut = new List<Follower>(f.Formation.followersList);
        f.Formation.GetBonusParachutists(f.FollowerTemplate, 1 - f.Formation.countFollowers);
        knockedOut.RemoveAll(x => x.state != IStates.State.Fall);

        f.Host.RunFrames(5);

        static bool Simulated(Follower x) => x.ragdollController!._rigidbodies.All(b => b.Enabled);
        Assert.Equal(8, knockedOut.Count);
        // All eight must have become ragdolls by now, otherwise the frozen count would mix them
        // with followers still waiting.
        Assert.All(knockedOut, x => Assert.Equal(7, x.ragdollController!._rigidbodies.Length));
        Assert.Equal(frozen, knockedOut.Count(x => !Simulated(x)));
        var poses = knockedOut.Select(x => x.ragdollController!.Centre).ToList();
        f.Host.RunFrames(5);
        // Frozen has to mean motionless: after five more frames the centre must be exactly where
        // it was.
        for (var i = 0; i < knockedOut.Count; i++)
            if (!Simulated(knockedOut[i])) Assert.Equal(poses[i], knockedOut[i].ragdollController!.Centre);
    }

    /// <summary>
    /// Both obstacles knock a follower out and draw blood, but a splat is left by the wall alone.
    /// </summary>
    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Rock", false)]
    public void AWallOrARockKnocksOneFollowerOut(string tag, bool splats)
    {
        using var f = new CrowdFixture(model: true);
        f.Start(3);
        var victim = f.At(1, 0);
        // The near face lies 0.2 ahead of the victim. The box is 1 deep, so its centre goes
        // another 0.5 beyond that face.
        var wallFace = victim.Transform.Position.Z + 0.2f;
        f.Box("Obstacle", tag, new Vector3(victim.Transform.Position.X, 0.5f, wallFace + 0.5f), new Vector3(1f, 3f, 1f));
        f.Host.RunFrames(3);

        Assert.Equal(IStates.State.Fall, victim.state);
        Assert.Equal(2, f.Formation.countFollowers);
        f.AssertConsistent();
        // The victim is handed to the level, so it stays behind while the hero and the formation
        // move on.
        Assert.Same(f.Level.Transform, victim.Transform.Parent);
        Assert.False(victim.GetComponent<Animator>()!.Enabled);
        var parts = victim.ragdollController!._rigidbodies;
        Assert.Equal(7, parts.Length);
        Assert.All(parts, b => Assert.True(b.Enabled && !b.IsKinematic));
        Assert.All(victim.ragdollController._colliders, c => Assert.True(c.Enabled));

        // The blood hangs on the victim's bone and travels with the body, while the splat belongs
        // to the level and keeps to the wall face.
        var blood = Assert.Single(f.Named("Blood(Clone)"));
        Assert.Same(victim.bone, blood.Transform.Parent);
        var splat = f.Named("Splat(Clone)");
        Assert.Equal(splats ? 1 : 0, splat.Count);
        if (splats)
        {
            Assert.Same(f.Level.Transform, splat[0].Transform.Parent);
            Assert.Equal(wallFace, splat[0].Transform.Position.Z, 0.05f);
        }
        // The hit must not spread to the two followers still in formation.
        foreach (var other in f.Formation.followersList) Assert.NotEqual(IStates.State.Fall, other.state);

        // The burst goes once its last drop has run out; the splat stays on the wall.
        var hit = f.Host.Time.TimeAsDouble;
        // The two waits bracket the end of the burst between 1.2 and 1.6 seconds after the hit.
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble > hit + 1.2);
        Assert.Single(f.Named("Blood(Clone)"));
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble > hit + 1.6);
        Assert.Empty(f.Named("Blood(Clone)"));
        Assert.Equal(splats ? 1 : 0, f.Named("Splat(Clone)").Count);
    }

    [Fact]
    public void AKnockedOutFollowerMovesWholeToTheFallenLayerWhichTheCrowdInFormationPassesThrough()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(4);
        var victim = f.At(1, 1);
        // The victim starts from the default layer, so the check below does not rest on it having
        // come from the crowd's.
        Follower.SetLayer(victim.Transform, Layers.Default);
        f.Formation.RemoveValueDictionary(1, 1);
        f.Host.Step();

        // Crowd and fallen ignore each other, so bodies cannot trip the runners, but fallen
        // followers still collide among themselves.
        Assert.True(f.Host.Scene.Physics.GetIgnoreLayerCollision(Follower.CrowdLayer, Follower.FallenLayer));
        Assert.False(f.Host.Scene.Physics.GetIgnoreLayerCollision(Follower.FallenLayer, Follower.FallenLayer));
        Assert.All(victim.GetComponentsInChildren<Collider>(true), c => Assert.Equal(Follower.FallenLayer, c.SceneObject.Layer));
        Assert.All(f.Formation.followersList, x =>
            Assert.All(x.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Follower.CrowdLayer, t.SceneObject.Layer)));
    }

    [Fact]
    public void AKnockedOutFollowerIsDrawnPartByPartWhileTheCrowdInFormationKeepsItsImpostor()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(4);
        var victim = f.At(1, 1);
        f.Formation.RemoveValueDictionary(1, 1);
        f.Host.Step();

        // The impostor draws the follower as one mesh, so it must be off once the parts are to be
        // drawn separately.
        Assert.False(victim.GetComponent<Impostor>()!.Enabled);
        Assert.All(f.Formation.followersList, x =>
        {
            var impostor = x.GetComponent<Impostor>()!;
            Assert.True(impostor.Enabled);
            // The order matters as well as the content: a vertex's bone index is used to pick its
            // part from this array.
            Assert.Equal(x.ragdollController!._parts.Select(p => p!.GetComponent<MeshRenderer>()), impostor.Parts);
        });
    }

    [Fact]
    public void TheFarthestFollowerCoversWhatItsCornersCoverOnFewerVertices()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(1);
        var impostor = f.At(0, 0).GetComponent<Impostor>()!;
        var levels = impostor.Levels;
        // Levels run from near to far, so the last is the outline for the farthest view and the
        // one before it has the corners.
        var (corners, outline) = (levels[^2], levels[^1]);

        // The outline has to take over at a smaller size on screen than the corners, or it would
        // not be the farther level.
        Assert.True(outline.ScreenHeight < corners.ScreenHeight);
        Assert.True(outline.Mesh.VertexCount <= corners.Mesh.VertexCount * 0.6f, $"{outline.Mesh.VertexCount} vertices");
        Assert.True(outline.Mesh.TriangleCount <= corners.Mesh.TriangleCount * 0.5f, $"{outline.Mesh.TriangleCount} triangles");
        // Posed by the same parts, the outline spans the same box as the corners do, so the switch moves no edge.
        var (cornersMin, cornersMax) = Posed(corners.Mesh, impostor.Parts);
        var (outlineMin, outlineMax) = Posed(outline.Mesh, impostor.Parts);
        foreach (var (want, got) in new[] { (cornersMin, outlineMin), (cornersMax, outlineMax) })
            Assert.True(Vector3.Distance(want, got) < 0.06f, $"corners {want}, outline {got}");
    }

    /// <summary>
    /// Finds the box around a mesh in its current pose by moving each vertex with the part named by
    /// its first bone index. Weights are not read, so this suits meshes whose vertices each follow
    /// one part.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Posed(Mesh mesh, MeshRenderer[] parts)
    {
        // The limits start inverted so that the first vertex sets both. A mesh without vertices
        // would return them unchanged.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(mesh.Vertices[i], parts[mesh.BoneWeights[i].BoneIndex0].Transform.LocalToWorldMatrix);
            (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
        }
        return (min, max);
    }

    [Fact]
    public void LosingTheLastFollowerFailsTheLevelTwoSecondsLater()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(1);
        f.Data.gameState = MainData.GameState.PlayingGame;

        f.Formation.RemoveValueDictionary(0, 0);
        // Removing the same place again must do nothing: the failure is still reported once.
        f.Formation.RemoveValueDictionary(0, 0);
        Assert.Equal("failed", f.Analytics);
        // At 64 frames a second, 127 frames are just under two seconds and the 129 reached below
        // are just over, so the level must fail between them.
        f.Host.RunFrames(127);
        Assert.Equal(MainData.GameState.PlayingGame, f.Data.gameState);
        f.Host.RunFrames(2);

        Assert.Equal(MainData.GameState.LevelFail, f.Data.gameState);
        Assert.Equal("failed", f.Analytics);
    }

    [Fact]
    public void TheTapSetsTheCrowdRunningAndTheFinishMakesItWinOnce()
    {
        using var f = new CrowdFixture(model: true);
        f.Start(4);
        Assert.All(f.Formation.followersList, x => Assert.Equal(IStates.State.Idle, x.state));
        f.Flow.OnClick_TapToStart();
        f.Host.RunFrames(3);
        Assert.All(f.Formation.followersList, x => Assert.Equal(IStates.State.Run, x.state));
        f.Data.gameState = MainData.GameState.PlayingGame;
        // The copy keeps the crowd in its order before the finish, whatever the finish does to the
        // formation's own list.
        var crowd = new List<Follower>(f.Formation.followersList);

        // Both triggers cover the whole crowd, so every follower touches the finish, yet the
        // result must be logged once with the count of 4.
        f.Box("Landing", "Landing", new Vector3(0f, 0f, -2f), new Vector3(40f, 10f, 20f), isTrigger: true);
        f.Box("Finish", "Finish", new Vector3(0f, 0f, -2f), new Vector3(40f, 10f, 20f), isTrigger: true);
        f.Host.RunFrames(3);

        Assert.Equal(MainData.GameState.LevelComplete, f.Data.gameState);
        Assert.Single(f.Host.LogCapture.Entries, e => e.Text == "Финишировало: 4");
        Assert.All(crowd, x =>
        {
            Assert.Equal(IStates.State.Win, x.state);
            Assert.Same(f.Level.Transform, x.Transform.Parent);
            Assert.False(x.rb!.IsKinematic);
        });
        // The hero ends up attached to the last follower of the crowd as it was listed before the
        // finish.
        Assert.Same(crowd[^1].Transform, f.Hero.Transform.Parent);
    }

    [Fact]
    public void TheWholeCrowdEnteringTheLandingZoneGlidesTheHeroAtOneSpeed()
    {
        using var f = new CrowdFixture(model: true);
        f.Hero.AddComponent<MovementHero>().speedFly = 20f;
        // Nine followers enter the zone together, so a glide started or added up per follower
        // would show in the step length.
        f.Start(9);
        f.Data.gameState = MainData.GameState.PlayingGame;
        f.Box("Landing", "Landing", new Vector3(0f, 0f, -4f), new Vector3(40f, 10f, 20f), isTrigger: true);
        f.Host.RunFrames(3);

        var before = f.Hero.Transform.Position;
        f.Host.Step();
        var step = Vector3.Distance(before, f.Hero.Transform.Position);

        // One frame is 1/64 second, so speed 20 moves the hero 0.3125 units, however many
        // followers touched the zone.
        Assert.Equal(20f / 64f, step, 3);
        // A kinematic body takes no gravity or impacts, so the step comes from the glide alone.
        Assert.True(f.Hero.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
