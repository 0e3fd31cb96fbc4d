/*
 * Plays the whole workshop scene through WorkshopGame and checks it from outside, by object path,
 * button name and command string. Stations lists the cases, and the theory lets the scene settle
 * before handing its own instance to the case's check; the wake-up, pointer and scene-change tests
 * are facts of their own. Each test has a fresh game, so one station's changes do not reach
 * another. Nothing moves unless game time is played, so the order of clicks, Seconds calls and
 * readings is part of each check. Gap compares the visible rig with the hidden one and is shared
 * by the rig tests.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>The workshop played on the headless host: its stations built and awake, their commands and their pointer use.</summary>
public sealed class WorkshopSceneTests : IDisposable
{
    /// <summary>
    /// Path of the right hand below either rig's root. Visible and Hidden put their own rig's name
    /// in front, so it works only while both skeletons share bone names.
    /// </summary>
    private const string HandR = "Pelvis/Spine/ArmR/ForearmR/HandR";
    private readonly WorkshopGame _game = new();

    private Vector3 Visible(string bone) => _game.Find("Rig Station/Visible Rig/" + bone).Position;
    private Vector3 Hidden(string bone) => _game.Find("Rig Station/Hidden Rig/" + bone).Position;

    /// <summary>
    /// The largest gap between a visible bone and its animated one over a second. The pose is copied each physics step and
    /// the animation moves on in the frame after, so a copied bone trails by up to one frame of the wave.
    /// </summary>
    private float Gap(string bone)
    {
        // Takes the largest of 64 samples 1/64 s apart, so a brief slip counts. Every call plays a
        // second of the game, and a message that calls Gap again plays another, since the string
        // is built even when the assertion holds.
        var gap = 0f;
        for (var i = 0; i < 64; i++)
        {
            _game.Seconds(1f / 64f);
            gap = Math.Max(gap, Vector3.Distance(Visible(bone), Hidden(bone)));
        }
        return gap;
    }

    /// <summary>
    /// The tolerance for following, in world units. The blend check asks for more than twice this,
    /// 0.1, so a blended hand cannot be taken for a copied one.
    /// </summary>
    private const float OneFrameOfTheWave = 0.05f;

    [Fact]
    public void TheWorkshopWakesWithEveryStationLabelledAndTheSkinnedRigFollowingTheHiddenOne()
    {
        // Time for the components to start and for the sky to turn away from zero, which is
        // checked further down.
        _game.Seconds(2f);

        Assert.Equal(WorkshopSceneBuilder.BuildIndex, _game.Host.Scene.BuildIndex);
        var labels = _game.Host.Scene.FindObjectsOfType<TextMesh>().Select(t => t.Text).ToList();
        foreach (var station in new[] { "QAnimator rig", "Bone chain", "Clip pairs by index", "PhysicsDemo + RigidbodyReuse", "PingPongPhysic",
                     "Particle fountain", "Scene helpers" })
            Assert.Contains(station, labels);
        var copier = _game.Get<QAnimator>("Rig Station");
        Assert.True(copier.isInited);
        // Eleven bones a rig; the skinned mesh's own object has no namesake in the hidden rig and stays out.
        Assert.Equal(11, copier.controllableBones.Count);
        Assert.True(Gap(HandR) < OneFrameOfTheWave, $"the visible hand is {Gap(HandR)} off the animated one");
        // Compared exactly, without the one-frame allowance the hand gets, so this holds only
        // while the animation leaves the pelvis where it is.
        Assert.Equal(Hidden("Pelvis"), Visible("Pelvis"));
        var skin = _game.Get<SkinnedMeshRenderer>("Rig Station/Visible Rig/Body Mesh");
        // Full paths are compared because both rigs use the same bone names; a bone taken from the
        // hidden rig would show only in its path.
        Assert.All(skin.Bones, b => Assert.StartsWith("Rig Station/Visible Rig", Path(b!)));
        // The jacket, made on a skeleton of its own, wears the visible rig's bones from the start of play.
        var jacket = _game.Get<SkinnedMeshRenderer>("Rig Station/Jacket");
        Assert.Equal(skin.Bones, jacket.Bones);
        Assert.Same(skin.RootBone, jacket.RootBone);
        Assert.False(_game.Get<SkinnedMeshAddon>("Rig Station/Jacket").IsChangeMade);
        Assert.Equal("Workshop Sky", RenderSettings.Skybox?.Name);
        Assert.NotEqual(0f, RenderSettings.Skybox!.GetFloat("_Rotation"));
        // One handle for each of the chain's four bones, Bone 0 to Bone 3. The dragging test picks
        // handles from the same search by position in the list.
        Assert.Equal(4, _game.Find("WorkshopCanvas").SceneObject.GetComponentsInChildren<Button>(true).Count(b => b.Name.Contains("BonePoint")));
    }

    /// <summary>
    /// Builds the path from the root down by recursion, in the form that Find and Get take.
    /// </summary>
    private static string Path(Transform t) => t.HasParent ? Path(t.Parent) + "/" + t.SceneObject.Name : t.SceneObject.Name;

    /// <summary>A station's command or button and what it must leave behind, checked on the running workshop.</summary>
    public sealed record Case(string Name, Action<WorkshopSceneTests> Check)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Static, as MemberData requires, so no game exists when the rows are made. Each row therefore
    /// takes the running test instance as its argument t, through which it also reaches the private
    /// checks.
    /// </summary>
    public static TheoryData<Case> Stations() =>
    [
        new("a launched ball knocks the tower over and the tower is put back at rest", t => t.TowerKnockedAndReused()),
        new("a released arm falls to the floor and a caught one follows the animation again", t => t.ArmReleasedAndCaught()),
        new("a blend by weight trails the animated hand and a copy catches up", t => t.BlendTrailsAndCopyCatchesUp()),
        new("the clip buttons run pairs by index on both props", t => t.ClipPairsByIndex()),
        new("the ping-pong platform goes out and comes back", t => t.PingPongRuns()),
        new("the fountain's live particles are sped up and one is added", t => t.FountainParticles()),
        new("an anchor wraps the crate and the panel's undo takes it back", t => t.AnchorAndUndo()),
        new("the helpers rename, fit a collider and mark a centre", t => t.HelpersAct()),
        new("the view buttons move the camera to a station and back", t => t.ViewsMoveTheCamera()),
        new("the space key fills the wall's three frames with the screen, fitted inside them", t => t.ShotFillsTheWall()),
        new("the shot button takes a shot as the key does", t => t.ShotButtonFillsTheWall()),
    ];

    [Theory]
    [MemberData(nameof(Stations))]
    public void AStationDoesWhatItsCommandSays(Case station)
    {
        // Lets every station start up before its command; the fountain, for one, must already have
        // live particles.
        _game.Seconds(0.5f);
        station.Check(this);
    }

    private void TowerKnockedAndReused()
    {
        var reuse = _game.Get<RigidbodyReuse>("Tower Station/Tower");
        _game.Click("Launch BallButton");
        _game.Seconds(3f);
        // Blocks and stored places are paired by index, and the largest move is taken, so one
        // block displaced by more than 0.3 is enough.
        var moved = reuse.rigidbodies.Select((b, i) => Vector3.Distance(b.Transform.LocalPosition, reuse.defaultLocalPos[i])).Max();
        Assert.True(moved > 0.3f, $"the tower stood: its blocks moved at most {moved}");
        Assert.False(_game.Get<PhysicsDemo>("Tower Station/Ball Launcher").Enabled);

        _game.Run("Tower Station/Tower:RigidbodyReuse.Reuse");
        // Half a second passes before the check, so a block put back with its old velocity would
        // drift out of the 0.02 tolerance or still be moving.
        _game.Seconds(0.5f);
        for (var i = 0; i < reuse.rigidbodies.Count; i++)
        {
            Assert.True(Vector3.Distance(reuse.rigidbodies[i].Transform.LocalPosition, reuse.defaultLocalPos[i]) < 0.02f, "block " + i + " is not back");
            Assert.True(reuse.rigidbodies[i].Velocity.Length() < 0.05f, "block " + i + " still moves");
        }
    }

    private void ArmReleasedAndCaught()
    {
        _game.Click("Release ArmButton");
        _game.Seconds(2f);
        Assert.True(Visible(HandR).Y < 0.4f, "the released hand did not fall: " + Visible(HandR));
        // Only the arm may let go: the head has to keep following its animated bone while the hand
        // lies low.
        Assert.True(Gap("Pelvis/Spine/Head") < OneFrameOfTheWave, "the head let go too");

        // Gap starts measuring straight after the catch, so the arm must be back on the animation
        // from the first step. A kinematic body is driven by its transform and not by forces.
        _game.Run("Rig Station:WorkshopRig.CatchArm");
        Assert.True(Gap(HandR) < OneFrameOfTheWave, "the caught hand is not back on the animated one");
        Assert.True(_game.Get<Rigidbody>("Rig Station/Visible Rig/Pelvis/Spine/ArmR").IsKinematic);
    }

    private void BlendTrailsAndCopyCatchesUp()
    {
        _game.Click("BlendButton");
        var blended = Gap(HandR);
        Assert.True(blended > 2f * OneFrameOfTheWave, $"the blended hand kept up with the wave: at most {blended} apart");
        _game.Click("Copy PoseButton");
        // A short wait lets the copy take over before measuring, because Gap keeps the worst
        // sample and the last blended pose would count against it.
        _game.Seconds(0.1f);
        Assert.True(Gap(HandR) < OneFrameOfTheWave);
    }

    private void ClipPairsByIndex()
    {
        var player = _game.Get<Animation>("Clip Prop/Mover");
        var animator = _game.Get<Animator>("State Prop/Mover");
        // One button drives both props, the Animation player and the Animator.
        _game.Click("Clip 2Button");
        // Index 2 has only a loop: both props start it at once.
        Assert.True(player.IsPlaying("Wobble"));
        // The player reports its clip at once, but the animator's state is read only after it has
        // had time to update.
        _game.Seconds(0.05f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Sway"));

        // Index 0 is a pair: a first clip, then a loop. At 0.2 s Rise and Hop still play, and at
        // 1.4 s both props must have gone on by themselves to Turn and Spin.
        _game.Run("State Prop/Mover:WorkshopClips.RunAnim0");
        _game.Run("Clip Prop/Mover:WorkshopClips.RunAnim0");
        _game.Seconds(0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Rise"));
        Assert.True(player.IsPlaying("Hop"));
        _game.Seconds(1.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Turn"));
        Assert.True(player.IsPlaying("Spin"));
    }

    private void PingPongRuns()
    {
        var ping = _game.Get<PingPongPhysic>("Ping-Pong Station");
        var platform = _game.Find("Ping-Pong Station/Platform");
        var rest = platform.LocalPosition;
        _game.Click("Ping PongButton");
        // The way out must be over by 1.05 s and the way back by 2.15 s. The final place is
        // compared exactly, so the platform has to be set to its rest and not merely arrive near
        // it.
        _game.Seconds(1.05f);
        Assert.Equal(PingPongPhysic.State.Pong, ping.state);
        Assert.True(platform.LocalPosition.X > rest.X + 1.3f, "the platform did not go out: " + platform.LocalPosition);
        _game.Seconds(1.1f);
        Assert.Equal(PingPongPhysic.State.None, ping.state);
        Assert.Equal(rest, platform.LocalPosition);
    }

    private void FountainParticles()
    {
        var ps = _game.Get<ParticleSystem>("Fountain Station/Spout");
        var demo = _game.Get<ParticleSystemPhysicsDemo>("Fountain Station/Spout");
        // No game time is played between the readings, so index 0 stays the same particle and the
        // count can differ only by the one added. The added particle is expected last.
        var before = demo.GetAllParticles();
        Assert.NotEmpty(before);
        _game.Run("Fountain Station/Spout:ParticleSystemPhysicsDemo.VelocityAll");
        var after = demo.GetAllParticles();
        Assert.Equal(before[0].Velocity + demo.velocityToAdd, after[0].Velocity);
        _game.Run("Fountain Station/Spout:ParticleSystemPhysicsDemo.AddParticle");
        Assert.Equal(before.Length + 1, ps.ParticleCount);
        Assert.Equal(demo.addNewPos, demo.GetAllParticles()[^1].Position);
    }

    private void AnchorAndUndo()
    {
        var crate = _game.Find("Scene Helpers/Remembered Crate");
        var start = crate.Position;
        var remember = _game.Get<SimpleRememberTr>("Scene Helpers/Remember");
        _game.Run("Scene Helpers/Remember:SimpleRememberTr.CreateAnchorGO");
        Assert.Equal("Remembered CrateAnchor", crate.Parent.SceneObject.Name);
        Assert.True(Vector3.Distance(remember.m_rememberedPositions[0], crate.Position) < 1e-4f, "the crate is not at its first remembered place");

        Assert.True(_game.Host.Scene.DevUndo.Undo());
        // One step is played before looking for the anchor by name, so that its removal can take
        // effect. A second undo must then find nothing, which shows the wrap was a single entry.
        _game.Seconds(1f / 64f);
        Assert.Equal("Scene Helpers", crate.Parent.SceneObject.Name);
        Assert.True(Vector3.Distance(start, crate.Position) < 1e-4f);
        Assert.Null(SceneObject.Find("Remembered CrateAnchor"));
        Assert.False(_game.Host.Scene.DevUndo.Undo());
    }

    private void HelpersAct()
    {
        _game.Run("Scene Helpers/Crate Row:MyRename.Rename");
        Assert.Equal(["Crate (1)", "Crate (2)", "Crate (3)"], _game.Find("Scene Helpers/Crate Row").Children.Select(c => c.SceneObject.Name));
        _game.Run("Scene Helpers/Shelf:CreateBoxColliderByInternals.CreateBoxCollider");
        Assert.True(_game.Get<BoxCollider>("Scene Helpers/Shelf").Size.Y > 0.7f);
        _game.Run("Scene Helpers/Centre Drum:CenterOfMesh.SpawnInCenter");
        // Local zero means the marker sits on the drum's own origin, where the mesh's centre is.
        Assert.Equal(Vector3.Zero, _game.Find("Scene Helpers/Centre Drum/Test").LocalPosition);
    }

    private void ViewsMoveTheCamera()
    {
        var camera = Camera.Main!.Transform;
        var overview = camera.Position;
        _game.Click("Next ViewButton");
        // The camera glides, so it is given 1.5 s to arrive. One click leads to views[1], and the
        // caption must change with it.
        _game.Seconds(1.5f);
        var tour = _game.Get<WorkshopTour>("WorkshopTour");
        Assert.True(Vector3.Distance(camera.Position, tour.views[1].position) < 0.05f, "the camera is not at the rig: " + camera.Position);
        Assert.Equal(tour.views[1].name, _game.Get<Text>("WorkshopCanvas/Caption").Content);
        _game.Click("OverviewButton");
        _game.Seconds(1.5f);
        Assert.True(Vector3.Distance(camera.Position, overview) < 0.05f);
    }

    private void ShotFillsTheWall()
    {
        // The key is held for one step and released in the next, which makes one press.
        _game.Host.Input.FeedKey(Key.Space, true);
        _game.Seconds(1f / 64f);
        _game.Host.Input.FeedKey(Key.Space, false);
        _game.Seconds(1f / 64f);
        WallIsFilled();
        // The grey copy goes to the display beside the helpers.
        var grey = Assert.IsType<Texture2D>(_game.Get<MeshRenderer>("Scene Helpers/Grey Shot").Material!.MainTexture);
        Assert.Equal(_game.Host.Screen.Width, grey.Width);
        // Equal red, green and blue make a grey pixel; the middle one stands for the whole
        // picture.
        var p = grey.GetPixel(grey.Width / 2, grey.Height / 2);
        Assert.True(p.r == p.g && p.g == p.b, "the display's shot is not grey: " + p);
    }

    private void ShotButtonFillsTheWall()
    {
        // The frame must start empty, or a texture already there would let the check below pass
        // without the click.
        Assert.Null(_game.Get<RawImage>("WorkshopCanvas/Shot Frame 1/Shot").Texture);
        _game.Click("ShotButton");
        WallIsFilled();
    }

    /// <summary>
    /// Shared by the key and button cases. The set must end with one member, so all three frames
    /// show the same texture and not three captures.
    /// </summary>
    private void WallIsFilled()
    {
        var screen = _game.Host.Screen;
        var textures = new HashSet<Texture>();
        for (var i = 1; i <= 3; i++)
        {
            var image = _game.Get<RawImage>($"WorkshopCanvas/Shot Frame {i}/Shot");
            var texture = Assert.IsAssignableFrom<Texture>(image.Texture);
            textures.Add(texture);
            Assert.Equal((screen.Width, screen.Height), (texture.Width, texture.Height));
            var frame = ((RectTransform)image.Transform.Parent).Rect.Size;
            var size = image.RectTransform.Rect.Size;
            // The picture must fit inside its frame and keep the screen's proportions: a 1600 by
            // 900 screen in a 160 by 160 frame would be shown at 160 by 90. The 0.01 allows for
            // rounding.
            Assert.True(size.X <= frame.X + 0.01f && size.Y <= frame.Y + 0.01f, $"the shot {size} spills out of its frame {frame}");
            Assert.True(MathF.Abs(size.X / size.Y - screen.Width / (float)screen.Height) < 0.01f, "the shot lost the screen's shape");
        }
        Assert.Single(textures);
    }

    [Fact]
    public void ThePointerDragsTheLookTargetAndTheHeadTurnsAfterIt()
    {
        _game.Seconds(0.5f);
        var target = _game.Find("Rig Station/Look Target");
        var head = _game.Find("Rig Station/Visible Rig/Pelvis/Spine/Head");
        var start = target.Position;
        // The drag works in screen pixels, so the target's world place is projected first;
        // starting elsewhere would miss it.
        var from = _game.ScreenPoint(start);
        _game.Drag(from, from + new Vector2(-160f, 0f));
        Assert.True(target.Position.X < start.X - 0.5f, "the target was not dragged: " + target.Position);
        _game.Seconds(0.25f);
        // Both vectors have length one, so a dot product above 0.95 means the head looks within
        // about 18 degrees of the target. The quarter second before gives it time to turn.
        var facing = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        var towards = Vector3.Normalize(target.Position - head.Position);
        Assert.True(Vector3.Dot(facing, towards) > 0.95f, $"the head looks along {facing}, the target is along {towards}");
    }

    [Fact]
    public void DraggingTheLastHandleBendsTheChainAndTheOthersFollowTheirBones()
    {
        _game.Seconds(0.5f);
        var tip = _game.Find("Chain Station/Bone 3");
        var root = _game.Find("Chain Station/Bone 0").Position;
        var handles = _game.Find("WorkshopCanvas").SceneObject.GetComponentsInChildren<Button>(true).Where(b => b.Name.Contains("BonePoint")).ToList();
        // The handles are taken to be in bone order, so the last belongs to the tip, Bone 3, and
        // handles[1] to Bone 1.
        var tipHandle = handles[^1].Transform;
        var from = new Vector2(tipHandle.Position.X, tipHandle.Position.Y);
        _game.Drag(from, from + new Vector2(140f, 60f), 24);

        Assert.True(tip.Position.X > WorkshopSceneBuilder.ChainStation.X + 0.3f, "the tip was not dragged sideways: " + tip.Position);
        // Bending may only turn the links: the root stays exactly in place and neighbours stay
        // 0.45 apart, to two decimals.
        Assert.Equal(root, _game.Find("Chain Station/Bone 0").Position);
        var bones = Enumerable.Range(0, 4).Select(i => _game.Find("Chain Station/Bone " + i).Position).ToArray();
        for (var i = 1; i < 4; i++) Assert.Equal(0.45f, Vector3.Distance(bones[i], bones[i - 1]), 2);
        _game.Seconds(0.1f);
        var middle = handles[1].Transform.Position;
        // The chain settles on within the frame the handle is placed, so the handle may trail its bone by a pixel or two.
        Assert.True(Vector2.Distance(_game.ScreenPoint(_game.Find("Chain Station/Bone 1").Position), new Vector2(middle.X, middle.Y)) < 4f,
            "the middle handle left its bone");
    }

    [Fact]
    public void ClickingThePingPongPadSendsThePlatformTowardsThePoint()
    {
        _game.Seconds(0.5f);
        var ping = _game.Get<PingPongPhysic>("Ping-Pong Station");
        var aim = WorkshopSceneBuilder.PingPongStation + new Vector3(0.9f, 0.05f, 1.1f);
        var point = _game.ScreenPoint(aim);
        // Start and end are the same point, so this is a click and not a drag.
        _game.Drag(point, point, 0);
        Assert.Equal(PingPongPhysic.State.Ping, ping.state);
        // The aim lies 0.9 along X and 1.1 along Z from the station, so a direction towards it
        // needs a clear share of both.
        Assert.True(ping.direction.Z > 0.4f && ping.direction.X > 0.4f, "aimed along " + ping.direction);
    }

    [Fact]
    public void TheBackButtonReturnsToTheRunner()
    {
        _game.Seconds(0.2f);
        _game.Click("BackButton");
        _game.Seconds(0.1f);
        // The scene is read from the host again after the click, because going back replaces the
        // one the test started in.
        Assert.Equal(RunnerSceneBuilder.BuildIndex, _game.Host.Scene.BuildIndex);
    }

    public void Dispose() => _game.Dispose();
}
