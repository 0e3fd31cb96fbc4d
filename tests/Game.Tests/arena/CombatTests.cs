/*
 * Exercises the combat rules of FirstPersonPlayer and EnemyBase: clip playback, damage and death,
 * movement toward the player, delayed hits and the camera hand-over. Each test makes its fighters
 * in its own ArenaFixture and moves time by hand, with Host.Step for one frame of 1/64 second or
 * RunSeconds for longer spans. Rules common to both kinds of fighter run as theories over the
 * Fighters table. Some checks go through static state, namely MainData.Instance,
 * FirstPersonPlayer.Instance and EnemyBase.enemies.
 */
using System.Numerics;
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

public class CombatTests
{
    /// <summary>The clip operations of one kind of fighter, so one table covers the player and the enemies alike.</summary>
    public sealed record Fighter(string Kind, Func<ArenaFixture, FighterOps> Make)
    {
        public override string ToString() => Kind;
    }

    /// <summary>
    /// Each delegate is bound to the one fighter made in the test's arena. AnimationId is a
    /// function rather than a number so that it is read at the moment of the check, not when the
    /// record is made.
    /// </summary>
    public sealed record FighterOps(
        Animator Animator,
        ArenaClips Clips,
        Func<int, float, float> PlayById,
        Func<AnimationClip?, float, float> Play,
        Func<AnimationClip?, float, float> PlayIfNot,
        Func<int, float, float> PlayIfNotById,
        Action<float> TakeDamage,
        Func<int> AnimationId);

    /// <summary>
    /// PlayAnimation and PlayAnimationIfNot are overloaded; the delegate types of FighterOps pick
    /// the version by index or by clip. A fighter is made only when a test calls Make, since it
    /// needs that test's arena.
    /// </summary>
    public static TheoryData<Fighter> Fighters => new()
    {
        new Fighter("player", f =>
        {
            var p = f.Player();
            return new FighterOps(p.animator!, f.PlayerClips, p.PlayAnimation, p.PlayAnimation, p.PlayAnimationIfNot, p.PlayAnimationIfNot,
                p.TakeDamage, () => p.AnimationId);
        }),
        new Fighter("enemy", f =>
        {
            var e = f.Enemy();
            return new FighterOps(e.animator!, f.EnemyClips, e.PlayAnimation, e.PlayAnimation, e.PlayAnimationIfNot, e.PlayAnimationIfNot,
                e.TakeDamage, () => e.AnimationId);
        }),
    };

    [Theory]
    [MemberData(nameof(Fighters))]
    public void PlayingTheClipAlreadyStartedIsRefusedOnlyByTheIfNotForm(Fighter fighter)
    {
        using var arena = new ArenaFixture();
        var f = fighter.Make(arena);
        arena.Host.Step();
        var idle = f.Clips.Idle;

        Assert.Equal(idle.Length, f.Play(idle, 0f));
        Assert.Equal(1, f.AnimationId());
        arena.RunSeconds(0.5);
        // Normalized time is the share of the clip already played. It has to be well above zero
        // here, or a restart could not be told from a refusal.
        var playedFor = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        Assert.True(playedFor > 0.3f);

        // A start returns the clip's length and a refusal returns 0. Index 1 names the same idle
        // clip, so both overloads must refuse.
        Assert.Equal(0f, f.PlayIfNot(idle, 0f));
        Assert.Equal(0f, f.PlayIfNotById(1, 0f));
        Assert.Equal(playedFor, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        Assert.Equal(idle.Length, f.Play(idle, 0f));
        arena.Host.Step();
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.05f);
    }

    [Theory]
    [MemberData(nameof(Fighters))]
    public void ACrossFadeOfZeroSwitchesAtOnceAndAQuarterSecondBlends(Fighter fighter)
    {
        using var arena = new ArenaFixture();
        var f = fighter.Make(arena);
        arena.Host.Step();

        Assert.Equal(f.Clips.Walk.Length, f.PlayById(2, 0f));
        arena.Host.Step();
        Assert.Equal(ArenaClips.WalkName, f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(f.Animator.IsInTransition(0));

        Assert.Equal(f.Clips.Run.Length, f.PlayById(3, 0.25f));
        // Half of the 0.25 second fade has passed here; the next wait brings the total to 0.375
        // seconds, past its end.
        arena.RunSeconds(0.125);
        Assert.True(f.Animator.IsInTransition(0));
        arena.RunSeconds(0.25);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(ArenaClips.RunName, f.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [MemberData(nameof(Fighters))]
    public void ABadIndexAMissingClipOrADeadFighterStartsNothing(Fighter fighter)
    {
        using var arena = new ArenaFixture();
        var f = fighter.Make(arena);

        // Index 3 still plays the run clip, while 4 is already out of range. The -1 from
        // AnimationId below means that no clip has been started yet.
        Assert.Equal(0f, f.PlayById(-1, 0f));
        Assert.Equal(0f, f.PlayById(4, 0f));
        Assert.Equal(0f, f.Play(null, 0f));
        Assert.Equal(-1, f.AnimationId());

        f.TakeDamage(1000f);
        Assert.Equal(0f, f.PlayById(2, 0f));
        Assert.Equal(0f, f.Play(f.Clips.Idle, 0f));
    }

    [Fact]
    public void DamageEqualToTheHitPointsKillsThePlayerAndTellsTheFlowOnce()
    {
        using var arena = new ArenaFixture();
        var player = arena.Player(hp: 30f);
        arena.Host.Step();

        player.TakeDamage(10f);
        Assert.True(player.stat.isAlive);
        Assert.Equal(20f, player.stat.currentHp);
        player.TakeDamage(20f);

        Assert.False(player.stat.isAlive);
        Assert.Equal(ArenaClips.DeathName, player.AnimationStrId);
        Assert.True(player.animator!.IsInTransition(0));
        // A blow on the dead player must neither push the hit points below 0 nor report a second
        // failure.
        player.TakeDamage(20f);
        Assert.Equal(0f, player.stat.currentHp);
        Assert.Equal("started:1 failed", arena.Analytics);
        arena.RunSeconds(2.1);
        Assert.Equal(State.LevelFail, MainData.Instance.gameState);
    }

    [Fact]
    public void AnEnemyKilledDiesForGoodWithItsColliderOffAndStopsMoving()
    {
        using var arena = new ArenaFixture();
        arena.Player(at: new Vector3(0f, 0f, 10f));
        var enemy = arena.Enemy(hp: 50f);
        arena.Host.Step();

        enemy.TransformToPlayer(false);
        arena.Host.Step();
        // One walking frame covers 2 units per second times 1/64 second, 0.03125 units.
        Assert.Equal(2f / 64f, enemy.Transform.Position.Z, 4);
        Assert.Equal(ArenaClips.WalkName, enemy.AnimationStrId);

        enemy.TakeDamage(50f);
        Assert.False(enemy.stat.isAlive);
        Assert.False(enemy.stat.isCanMove);
        Assert.False(enemy.bc!.Enabled);
        Assert.Contains(enemy, EnemyBase.enemies);
        var at = enemy.Transform.Position;
        var facing = enemy.Transform.Rotation;

        // A player off to the side would make a living enemy turn and move along x, so the
        // unchanged pose shows that these calls do nothing once it is dead.
        arena.Player(at: new Vector3(10f, 0f, 0f));
        enemy.LookAtPlayer();
        enemy.TransformToPlayer(true);
        enemy.ForceToPlayer(true);
        arena.RunSeconds(0.5);
        Assert.Equal(at, enemy.Transform.Position);
        Assert.Equal(facing, enemy.Transform.Rotation);
        enemy.TakeDamage(10f);
        Assert.Equal(0f, enemy.stat.currentHp);
    }

    [Fact]
    public void AnEnemyTurnsAndRunsTowardThePlayerOnTheLevel()
    {
        using var arena = new ArenaFixture();
        arena.Player(at: new Vector3(10f, 5f, 0f));
        var enemy = arena.Enemy();
        arena.Host.Step();

        enemy.LookAtPlayer();
        // The player's height of 5 must not tilt the enemy: aiming straight at (10, 5, 0) would
        // give a forward x of about 0.894 rather than 1.
        Assert.Equal(Vector3.UnitX.X, enemy.Transform.Forward.X, 4);
        for (var i = 0; i < 64; i++)
        {
            enemy.TransformToPlayer(true);
            arena.Host.Step();
        }

        // 64 frames make one second of running at 4 units per second, hence x 4. The move shifts
        // the pose and leaves no velocity on the rigidbody.
        Assert.Equal(4f, enemy.Transform.Position.X, 3);
        Assert.Equal(0f, enemy.Transform.Position.Y, 4);
        Assert.Equal(ArenaClips.RunName, enemy.AnimationStrId);
        Assert.Equal(Vector3.Zero, enemy.rb!.Velocity);
    }

    [Fact]
    public void TwoAttacksWithinOneClipHitOnceAndPlayTheClipOnce()
    {
        using var arena = new ArenaFixture();
        var player = arena.Player(damage: 30f, attackDelay: 0.25f);
        var enemy = arena.Enemy(hp: 100f);
        arena.Host.Step();

        player.HitWithAnimation(enemy, 0);
        Assert.True(player.stat.isAttacking);
        arena.RunSeconds(0.125);
        // This comes 0.125 seconds into the first attack, whose hit lands at 0.25. If it were
        // accepted, it would cost the enemy another 30 and leave 40; the 70 read below shows that
        // it was dropped.
        player.HitWithAnimation(enemy, 0);
        Assert.Equal(100f, enemy.stat.currentHp);
        arena.RunSeconds(0.25);
        Assert.Equal(70f, enemy.stat.currentHp);
        arena.RunSeconds(0.25);
        Assert.Equal(70f, enemy.stat.currentHp);
        Assert.False(player.stat.isAttacking);
        Assert.Equal(ArenaClips.IdleName, player.AnimationStrId);

        player.HitWithAnimation(enemy, 0);
        arena.RunSeconds(0.5);
        Assert.Equal(40f, enemy.stat.currentHp);
    }

    /// <summary>A delayed hit that arrives after one side died or was destroyed.</summary>
    public sealed record LateHit(string Case, Action<FirstPersonPlayer, EnemyBase> Meanwhile)
    {
        public override string ToString() => Case;
    }

    public static TheoryData<LateHit> LateHits => new()
    {
        new LateHit("the victim was killed by another blow", (_, e) => e.TakeDamage(100f)),
        new LateHit("the attacker died", (p, _) => p.TakeDamage(1000f)),
        new LateHit("the victim was destroyed", (_, e) => SceneObject.DestroyImmediate(e.SceneObject)),
    };

    [Theory]
    [MemberData(nameof(LateHits))]
    public void ADelayedHitChecksBothSidesAgainWhenItLands(LateHit late)
    {
        using var arena = new ArenaFixture();
        var player = arena.Player(damage: 30f, attackDelay: 0.5f);
        var enemy = arena.Enemy(hp: 100f);
        arena.Host.Step();

        player.HitWithAnimation(enemy, 0);
        // Both sides strike, so each case tests two hits with the roles swapped: whoever dies or
        // vanishes is the victim of one and the attacker of the other.
        enemy.HitWithAnimation(player, 0);
        arena.RunSeconds(0.25);
        late.Meanwhile(player, enemy);
        // The hit points are read after the interruption, so its own damage is not counted. The
        // player's hit would land at 0.5 seconds, and the run goes on to 1.25.
        var enemyHp = enemy.stat.currentHp;
        var playerHp = player.stat.currentHp;
        arena.RunSeconds(1);

        Assert.Equal(enemyHp, enemy.stat.currentHp);
        Assert.Equal(playerHp, player.stat.currentHp);
    }

    [Fact]
    public void APlayerWithAPlaceholderCameraHandsItsPlaceToTheMainCamera()
    {
        using var arena = new ArenaFixture();
        var main = new SceneObject("Main Camera", arena.Host.Scene) { Tag = Camera.MainCameraTag };
        var mainCamera = main.AddComponent<Camera>();
        var root = new SceneObject("Player", arena.Host.Scene);
        // The root stays inactive until currentCamera is set, so the player wakes with the
        // placeholder already in place.
        root.SetActive(false);
        var holder = SceneObject.CreateChild("CameraHolderTr", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.2f);
        var placeholder = SceneObject.CreateChild("PlayerCamera", holder.Transform).AddComponent<Camera>();
        placeholder.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var player = root.AddComponent<FirstPersonPlayer>();
        player.currentCamera = placeholder;

        root.SetActive(true);

        Assert.Same(player, FirstPersonPlayer.Instance);
        Assert.Same(mainCamera, player.currentCamera);
        Assert.False(placeholder.Enabled);
        Assert.Same(holder.Transform, main.Transform.Parent);
        // The main camera sits at the holder's origin; the placeholder's own offset of 0.5 is not
        // carried over.
        Assert.Equal(Vector3.Zero, main.Transform.LocalPosition);
    }

    [Fact]
    public void EnemiesJoinTheListWhenMadeAndLeaveItWhenDestroyed()
    {
        using var arena = new ArenaFixture();
        var first = arena.Enemy();
        var second = arena.Enemy();
        Assert.Equal([first, second], EnemyBase.enemies);
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Equal([second], EnemyBase.enemies);
    }
}
