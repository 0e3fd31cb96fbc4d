/*
 * Chooses one action a frame from the level distance to the player: beyond reach the enemy walks
 * and is pushed off its neighbours, within reach it strikes. The EnemyBase on the same object does
 * the moving and hitting, and its stat.isAttacking flag holds back walking, idling and new strikes
 * so that none cuts a swing short. The health bar is updated before the life check, because a dead
 * enemy returns there and its bar would otherwise stay visible.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Drives one arena enemy each frame: it turns to the player, walks toward it (runs while far), and once within reach
/// strikes with its delayed hit, again whenever the last strike has played out. It keeps clear of the other enemies,
/// and its health bar above its head faces the camera.
/// </summary>
public class ArenaEnemyBrain : Script
{
    public float reach = 1.7f;
    public float runBeyond = 6f;
    public float spacing = 1.1f;
    public int attackClipId;
    public Transform? healthBar;
    public Transform? healthFill;

    private EnemyBase? _enemy;

    private EnemyBase? Enemy => _enemy ??= GetComponent<EnemyBase>();

    protected override void Update()
    {
        var enemy = Enemy;
        if (enemy == null) return;
        ShowHealth(enemy);
        if (!enemy.stat.isAlive) return;
        var player = FirstPersonPlayer.Instance;
        if (player is not { IsAlive: true } || !player.stat.isAlive)
        {
            if (!enemy.stat.isAttacking) enemy.PlayAnimationIfNot(enemy.idleClip);
            return;
        }
        var offset = player.Transform.Position - Transform.Position;
        offset.Y = 0f;
        var distance = offset.Length();
        enemy.LookAtPlayer();
        if (distance > reach)
        {
            if (!enemy.stat.isAttacking) enemy.TransformToPlayer(distance > runBeyond);
            KeepApart(enemy);
            return;
        }
        // HitWithAnimation raises isAttacking until the clip's length has passed, so this strikes
        // once per clip rather than every frame.
        if (!enemy.stat.isAttacking) enemy.HitWithAnimation(player, attackClipId);
    }

    private void KeepApart(EnemyBase self)
    {
        var enemies = EnemyBase.enemies;
        var at = Transform.Position;
        for (var i = 0; i < enemies.Count; i++)
        {
            var other = enemies[i];
            if (other == self || !other.IsAlive || !other.stat.isAlive) continue;
            var away = at - other.Transform.Position;
            away.Y = 0f;
            var distance = away.Length();
            if (distance >= spacing || distance < 1e-4f) continue;
            // Covers half the overlap, leaving the rest to the other enemy's own update: at
            // spacing 1.1 and distance 0.7 this one moves 0.2. Nearly coincident enemies are
            // skipped above, as they give no usable direction.
            at += away / distance * (spacing - distance) * 0.5f;
        }
        Transform.Position = at;
    }

    private void ShowHealth(EnemyBase enemy)
    {
        if (healthBar == null) return;
        healthBar.SceneObject.SetActive(enemy.stat.isAlive);
        if (!enemy.stat.isAlive) return;
        var share = enemy.stat.maxHp > 0f ? Math.Clamp(enemy.stat.currentHp / enemy.stat.maxHp, 0f, 1f) : 0f;
        if (healthFill != null)
        {
            healthFill.LocalScale = new Vector3(share, 1f, 1f);
            // Shifts the shrunken fill so a one-unit-wide bar keeps its left edge: share 0.5 gives
            // x -0.25, and the edge stays at -0.5.
            healthFill.LocalPosition = new Vector3((share - 1f) * 0.5f, 0f, -0.01f);
        }
        if (Camera.Main is { } camera)
        {
            var look = healthBar.Position - camera.Transform.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f) healthBar.Rotation = Quat.LookRotation(look, Vec3.Up);
        }
    }
}
