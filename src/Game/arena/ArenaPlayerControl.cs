using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The player's hands on the arena's player rig: a click captures the pointer, and then the mouse turns the camera
/// pivots ("CameraY" left and right, "CameraX" up and down), W A S D walk the body (Shift runs), a left click swings
/// through <see cref="FirstPersonPlayer.HitWithAnimation"/> at the enemy in reach ahead, and Esc lets the pointer go.
/// The body stays inside the walls and out of the enemies.
/// </summary>
public class ArenaPlayerControl : Script
{
    /// <summary>Degrees the view turns for each pixel the mouse moves.</summary>
    public float lookSensitivity = 0.15f;
    public float maxPitch = 80f;

    /// <summary>How far ahead of the eyes a swing reaches.</summary>
    public float reach = 2.6f;

    /// <summary>How far from the middle of the room the body may go along x and z.</summary>
    public float bounds = 8.5f;

    /// <summary>How close the body comes to an enemy.</summary>
    public float personalSpace = 1.1f;

    public int attackClipId;
    public Transform? cameraY;
    public Transform? cameraX;
    public Transform? modelAnchor;
    public float yaw;
    public float pitch;

    private FirstPersonPlayer? _player;

    private FirstPersonPlayer? Player => _player ??= GetComponent<FirstPersonPlayer>();

    protected override void Start()
    {
        cameraY ??= Transform.Find("CameraY");
        cameraX ??= cameraY?.Find("CameraX");
        modelAnchor ??= Transform.Find("ModelAnchor");
        yaw = Transform.EulerAngles.Y;
        Transform.Rotation = Quaternion.Identity;
        Look(Vector2.Zero);
    }

    protected override void Update()
    {
        var player = Player;
        var input = Input.Current;
        if (player == null || !player.stat.isAlive)
        {
            input.CursorLocked = false;
            return;
        }
        if (input.GetKeyDown(Key.Escape)) input.CursorLocked = false;
        if (input.GetMouseButtonDown(0))
        {
            if (!input.CursorLocked) input.CursorLocked = true;
            else Swing(player);
        }
        if (input.CursorLocked) Look(input.MouseDelta);
        Walk(player, input);
    }

    private void Look(Vector2 delta)
    {
        yaw = (yaw + delta.X * lookSensitivity) % 360f;
        pitch = Math.Clamp(pitch - delta.Y * lookSensitivity, -maxPitch, maxPitch);
        if (cameraY != null) cameraY.LocalRotation = Quat.Euler(0f, yaw, 0f);
        if (cameraX != null) cameraX.LocalRotation = Quat.Euler(pitch, 0f, 0f);
        if (modelAnchor != null) modelAnchor.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    private void Swing(FirstPersonPlayer player)
    {
        var eyes = player.currentCamera != null ? player.currentCamera.Transform : cameraX;
        if (eyes == null) return;
        EnemyBase? target = null;
        if (Physics.Raycast(new Ray(eyes.Position, eyes.Forward), out var hit, reach)) target = hit.Collider?.GetComponentInParent<EnemyBase>();
        if (target is { stat.isAlive: true }) player.HitWithAnimation(target, attackClipId);
        else player.SetAttackAnimation(attackClipId);
    }

    private void Walk(FirstPersonPlayer player, InputState input)
    {
        var forward = new Vector3(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += forward;
        if (input.GetKey(Key.S)) move -= forward;
        if (input.GetKey(Key.D)) move += right;
        if (input.GetKey(Key.A)) move -= right;
        var running = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (move != Vector3.Zero)
        {
            var speed = running ? player.stat.runSpeed : player.stat.walkSpeed;
            var to = Transform.Position + Vector3.Normalize(move) * speed * Time.DeltaTime;
            Transform.Position = KeepClear(to);
        }
        if (player.stat.isAttacking) return;
        player.PlayAnimationIfNot(move == Vector3.Zero ? player.idleClip : running ? player.runClip : player.walkClip);
    }

    /// <summary>The spot nearest <paramref name="to"/> inside the walls and outside every living enemy's space.</summary>
    private Vector3 KeepClear(Vector3 to)
    {
        var enemies = EnemyBase.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive || !enemy.stat.isAlive) continue;
            var away = to - enemy.Transform.Position;
            away.Y = 0f;
            var distance = away.Length();
            if (distance >= personalSpace || distance < 1e-4f) continue;
            to += away / distance * (personalSpace - distance);
        }
        return new Vector3(Math.Clamp(to.X, -bounds, bounds), to.Y, Math.Clamp(to.Z, -bounds, bounds));
    }
}
