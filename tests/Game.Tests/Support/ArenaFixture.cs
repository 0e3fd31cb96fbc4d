/*
 * Builds a small fight by hand instead of loading the arena scene. The constructor makes a host
 * current, adds the objects the fighters depend on and runs one frame; a test then calls Player
 * and Enemy and moves time on with RunSeconds. Both helpers put a cube with an animator under a
 * new root and assign clips and stats directly. Each clip set is held by the fixture, so all
 * enemies made by one fixture share theirs.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>
/// A headless host (fixed 1/64 s clock) with the routine host, the game data and the flow controller the fighters report
/// to, and helpers that make a player and enemies with the arena's clips on cube models.
/// </summary>
public sealed class ArenaFixture : IDisposable
{
    /// <summary>
    /// At 64 frames a second the player's swing lasts 32 frames and the enemy's strike 64.
    /// </summary>
    public const float PlayerAttackSeconds = 0.5f;
    public const float EnemyAttackSeconds = 1f;

    public readonly GameHost Host;
    public readonly ArenaClips PlayerClips = ArenaClips.Create("Swing", PlayerAttackSeconds);
    public readonly ArenaClips EnemyClips = ArenaClips.Create("Strike", EnemyAttackSeconds);

    public ArenaFixture()
    {
        Host = new GameHost(new FixedClock()) { RethrowScriptErrors = true };
        Host.MakeCurrent();
        new SceneObject("CoroutineActions", Host.Scene).AddComponent<CoroutineActions>();
        new SceneObject("MainData", Host.Scene).AddComponent<MainData>();
        Flow = new SceneObject("GameManager", Host.Scene).AddComponent<GameManager>();
        // Runs one frame before any fighter exists, so fighters join a scene whose shared objects
        // have already had theirs.
        Host.Step();
    }

    public GameManager Flow { get; }
    public MemoryLogSink Log => Host.LogCapture;

    /// <summary>The progression events so far, as "started:N" and "failed".</summary>
    public string Analytics => string.Join(" ", Host.Analytics.Events.Select(e => e.CompactText));

    public FirstPersonPlayer Player(float hp = 100f, float damage = 40f, float attackDelay = 0.25f, Vector3 at = default)
    {
        var root = new SceneObject("Player", Host.Scene);
        root.Transform.Position = at;
        var model = Model(root, PlayerClips, out var animator);
        // The fields are filled only after AddComponent returns, but no frame runs in between, so
        // the first frame sees the clips and stats complete.
        var player = root.AddComponent<FirstPersonPlayer>();
        Fill(player, model, animator, PlayerClips);
        player.stat = new FirstPersonPlayer.PlayerData
        {
            damage = damage, attackDelay = attackDelay, maxHp = hp, currentHp = hp, runSpeed = 5f, walkSpeed = 2f, isAlive = true,
        };
        return player;
    }

    public EnemyBase Enemy(float hp = 100f, float damage = 10f, float attackDelay = 0.5f, Vector3 at = default)
    {
        var root = new SceneObject("Enemy", Host.Scene);
        root.Transform.Position = at;
        var model = Model(root, EnemyClips, out var animator);
        var body = root.AddComponent<Rigidbody>();
        // The fixture adds no floor, so a body under gravity would fall away from the position the
        // test chose.
        body.IsKinematic = true;
        body.UseGravity = false;
        var enemy = root.AddComponent<EnemyBase>();
        enemy.bc = root.AddComponent<BoxCollider>();
        enemy.rb = body;
        enemy.model = model;
        enemy.animator = animator;
        enemy.deathClip = EnemyClips.Death;
        enemy.idleClip = EnemyClips.Idle;
        enemy.walkClip = EnemyClips.Walk;
        enemy.runClip = EnemyClips.Run;
        enemy.animations = EnemyClips.Indexed;
        enemy.stat = new EnemyBase.EnemyData
        {
            damage = damage, attackDelay = attackDelay, maxHp = hp, currentHp = hp, runSpeed = 4f, walkSpeed = 2f, isAlive = true, isCanMove = true,
        };
        return enemy;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (exact with the 1/64 s clock).</summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds * 64));

    public void Dispose() => Host.Dispose();

    private static SceneObject Model(SceneObject root, ArenaClips clips, out Animator animator)
    {
        var model = Primitives.CreatePrimitive(PrimitiveType.Cube);
        // The cube brings a collider of its own; removing it at once leaves an enemy with just the
        // box on its root, the one stored in bc.
        SceneObject.DestroyImmediate(model.GetComponent<BoxCollider>());
        // With false the cube keeps its local pose and so moves to the root: for a root at (0, 0,
        // 3) it stands there, not at the origin.
        model.Transform.SetParent(root.Transform, false);
        animator = model.AddComponent<Animator>();
        animator.Controller = clips.Controller;
        return model;
    }

    private static void Fill(FirstPersonPlayer player, SceneObject model, Animator animator, ArenaClips clips)
    {
        player.model = model;
        player.animator = animator;
        player.deathClip = clips.Death;
        player.idleClip = clips.Idle;
        player.walkClip = clips.Walk;
        player.runClip = clips.Run;
        player.animations = clips.Indexed;
    }
}
