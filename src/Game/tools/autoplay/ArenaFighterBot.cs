using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Fights the arena through the input only, as a player would: it clicks to capture the pointer, turns toward the
/// nearest living enemy with mouse motion, walks up to it with W, and clicks to swing once the enemy is in reach and
/// under the crosshair. Kept across scene loads, it fights whenever an arena is loaded and the round is on.
/// </summary>
public class ArenaFighterBot : Script
{
    /// <summary>The most the bot turns the view in one frame, in degrees.</summary>
    public float maxTurn = 9f;
    public float strikeDistance = 2.2f;
    public float stopDistance = 1.6f;

    private bool _buttonDown;

    private GameHost Host => SceneObject.Scene?.Host ?? GameHost.Current!;

    protected override void Update()
    {
        var input = Host.Input;
        var control = FirstPersonPlayer.Instance is { IsAlive: true } p ? p.GetComponent<ArenaPlayerControl>() : null;
        var flow = ArenaFlow.Current;
        if (_buttonDown)
        {
            input.FeedMouseButton(0, false);
            _buttonDown = false;
        }
        if (control == null || flow == null || flow.result != ArenaFlow.Result.Unfinished || !FirstPersonPlayer.Instance!.stat.isAlive)
        {
            input.FeedKey(Key.W, false);
            return;
        }
        if (!input.CursorLocked)
        {
            Click(input);
            return;
        }
        var player = FirstPersonPlayer.Instance;
        var target = Nearest(player.Transform.Position);
        if (target == null)
        {
            input.FeedKey(Key.W, false);
            return;
        }
        var offset = target.Transform.Position - player.Transform.Position;
        offset.Y = 0f;
        var distance = offset.Length();
        var yawError = Mathf.DeltaAngle(control.yaw, MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg);
        var eyes = control.cameraY != null ? control.cameraY.LocalPosition.Y : 1.6f;
        var pitchError = MathF.Atan2(eyes - 1f, MathF.Max(distance, 0.1f)) * Mathf.Rad2Deg - control.pitch;
        var turn = new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), -Math.Clamp(pitchError, -maxTurn, maxTurn));
        if (turn != Vector2.Zero) input.FeedMouseMotion(turn / control.lookSensitivity);
        input.FeedKey(Key.W, distance > stopDistance && MathF.Abs(yawError) < 30f);
        if (distance < strikeDistance && MathF.Abs(yawError) < 6f && !player.stat.isAttacking) Click(input);
    }

    private void Click(InputState input)
    {
        input.FeedMouseButton(0, true);
        _buttonDown = true;
    }

    private static EnemyBase? Nearest(Vector3 from)
    {
        EnemyBase? best = null;
        var bestDistance = float.MaxValue;
        var enemies = EnemyBase.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive || !enemy.stat.isAlive) continue;
            var d = Vector3.DistanceSquared(enemy.Transform.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = enemy;
        }
        return best;
    }
}
