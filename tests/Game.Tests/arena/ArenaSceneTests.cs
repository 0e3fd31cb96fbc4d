/*
 * Plays the arena scene headless and checks its construction, its developer commands, both endings
 * of the fight and the mouse look. Each test builds its own ArenaGame, acts through session
 * commands, fed input or PlayOut, steps frames so the scene takes the action in, then reads the
 * result. Enemies, the player and the fight's totals are reached partly through static members of
 * EnemyBase, FirstPersonPlayer and ArenaFlow, so a test sees whichever arena is current. xUnit
 * runs the tests of one class one after another, which keeps these arenas from overlapping.
 */
using System.Numerics;
using SkyCrowd.Platform;
using State = SkyCrowd.Game.MainData.GameState;

namespace SkyCrowd.Game.Tests;

public class ArenaSceneTests
{
    [Fact]
    public void TheBuildersMakeTheRoomThePlayerRigAndThreeEnemiesWhileTheSceneIsEdited()
    {
        using var arena = new ArenaGame(fighter: false);
        var scene = arena.Host.Scene;

        Assert.Equal("Arena", scene.Name);
        Assert.NotNull(scene.FindObject("Floor"));
        Assert.Equal(4, scene.FindObject("Walls")!.Transform.ChildCount);
        var player = arena.Player;
        Assert.Equal("Player", player.Name);
        Assert.NotNull(player.Transform.Find("CameraY/CameraX/CameraHolderTr/Main Camera"));
        Assert.False(player.Transform.Find("CameraY/CameraX/CameraHolderTr/PlayerCamera")!.SceneObject.GetComponent<Camera>()!.Enabled);
        Assert.Same(Camera.Main, player.currentCamera);
        Assert.NotNull(player.bc);
        Assert.True(player.rb!.IsKinematic);
        Assert.Equal(100f, player.stat.currentHp);
        // The count is checked first because Assert.All passes on an empty list.
        Assert.Equal(3, EnemyBase.enemies.Count);
        Assert.All(EnemyBase.enemies, e =>
        {
            Assert.NotNull(e.animator);
            Assert.True(e.bc!.Enabled);
            Assert.Equal(Layers.Default, e.SceneObject.Layer);
        });
    }

    [Fact]
    public void TheCharacterBuildersRefuseDuringPlayWithALogLineAndLeaveTheirResult()
    {
        using var arena = new ArenaGame(fighter: false);
        // One frame puts the scene into play, the state in which both builders must refuse.
        arena.Host.Step();
        var enemy = EnemyBase.enemies[0];
        var player = arena.Player;

        // A command names the scene object before the colon, then the component type and method to
        // call on it.
        var enemyRun = arena.Session.RunCommand("Enemy Spot 1:EnemyCreator.Create");
        var playerRun = arena.Session.RunCommand("Player Spot:FirstPersonPlayerCreator.Create");

        // A refusal still counts as a command that ran, so Ok is true; only the warnings and the
        // unchanged objects show that nothing was built.
        Assert.True(enemyRun.Ok && playerRun.Ok);
        Assert.True(arena.Host.LogCapture.Contains(LogLevel.Warning, "EnemyCreator.Create runs only while the scene is edited, not during play."));
        Assert.True(arena.Host.LogCapture.Contains(LogLevel.Warning, "FirstPersonPlayerCreator.Create runs only while the scene is edited, not during play."));
        Assert.True(enemy.IsAlive);
        Assert.Same(player, FirstPersonPlayer.Instance);
        Assert.Equal(3, EnemyBase.enemies.Count);
    }

    [Fact]
    public void TheDeveloperCommandsRebuildTheRoomAndAddAnEnemyDuringTheFight()
    {
        using var arena = new ArenaGame(fighter: false);
        arena.Host.Step();
        // Held from before the rebuild, since a later search by name would find the new walls
        // instead.
        var walls = arena.Host.Scene.FindObject("Walls");

        Assert.True(arena.Session.RunCommand("Arena Builder:EnvironmentCreator.GenerateWalls").Ok);
        Assert.True(arena.Session.RunCommand("ArenaFlow:ArenaFlow.AddEnemy").Ok);
        arena.Host.Step();

        Assert.False(walls!.IsAlive);
        Assert.Equal(1, arena.Host.Scene.Roots.Count(r => r.Name == "Walls"));
        Assert.Equal(4, EnemyBase.enemies.Count);
        // Three built enemies plus the added one: the flow's own total must agree with the enemy
        // list.
        Assert.Equal(4, ArenaFlow.EnemiesLeft);
    }

    [Fact]
    public void TheFighterWinsTheArenaThroughTheInput()
    {
        using var arena = new ArenaGame(fighter: true);

        arena.PlayOut();

        Assert.Equal(ArenaFlow.Result.Won, arena.Flow.result);
        Assert.Equal(0, ArenaFlow.EnemiesLeft);
        Assert.True(ArenaFlow.PlayerHp > 0f);
        Assert.True(arena.Host.Scene.FindObject("ArenaWinPanel")!.ActiveSelf);
        Assert.Equal(State.LevelComplete, MainData.Instance.gameState);
        Assert.False(arena.Host.Input.CursorLocked);
        Assert.All(EnemyBase.enemies, e => Assert.False(e.bc!.Enabled));
    }

    [Fact]
    public void APassivePlayerLosesAndTheFailPanelRestartsAFreshArena()
    {
        using var arena = new ArenaGame(fighter: false);

        arena.PlayOut();

        Assert.Equal(ArenaFlow.Result.Lost, arena.Flow.result);
        // With no fighter the player defeats nobody, so the three enemies built with the scene
        // remain.
        Assert.Equal(3, ArenaFlow.EnemiesLeft);
        Assert.Equal(0f, ArenaFlow.PlayerHp);
        Assert.Equal(State.LevelFail, MainData.Instance.gameState);
        // Only the last progression event matters here; earlier ones may precede it in the joined
        // text.
        Assert.EndsWith("failed", string.Join(" ", arena.Host.Analytics.Events.Select(e => e.CompactText)));
        var restart = (RectTransform)arena.Host.Scene.FindObject("ArenaFailRestartButton")!.Transform;
        var point = restart.ScreenRect.Center;
        arena.Host.Input.FeedPointer(point, true);
        arena.Host.Step();
        arena.Host.Input.FeedPointer(point, false);
        // The first frame delivers the release that completes the click; the others give the
        // restarted arena time to come up.
        arena.Host.RunFrames(3);

        Assert.Equal(ArenaFlow.Result.Unfinished, arena.Flow.result);
        Assert.Equal(100f, arena.Player.stat.currentHp);
        Assert.Equal(3, ArenaFlow.EnemiesLeft);
    }

    [Fact]
    public void MouseMotionTurnsTheViewOnlyOnceAClickHasCapturedThePointer()
    {
        using var arena = new ArenaGame(fighter: false);
        arena.Host.Step();
        var control = arena.Player.GetComponent<ArenaPlayerControl>()!;
        var input = arena.Host.Input;

        input.FeedMouseMotion(new Vector2(100f, 0f));
        arena.Host.Step();
        Assert.Equal(0f, control.yaw);

        input.FeedMouseButton(0, true);
        arena.Host.Step();
        // The release is fed but not stepped, so the lock checked next comes from the press alone.
        input.FeedMouseButton(0, false);
        Assert.True(input.CursorLocked);
        input.FeedMouseMotion(new Vector2(100f, 40f));
        arena.Host.Step();
        // 100 units of motion turn the view 15 degrees, or 0.15 a unit. A yaw of 30 would mean the
        // motion before the click had been kept and added.
        Assert.Equal(15f, control.yaw, 3);
        // The same 0.15 a unit with the sign turned: 40 gives -6.
        Assert.Equal(-6f, control.pitch, 3);

        input.FeedKey(Key.Escape, true);
        arena.Host.Step();
        Assert.False(input.CursorLocked);
        var at = arena.Player.Transform.Position;
        input.FeedKey(Key.W, true);
        arena.Host.RunFrames(64);
        var moved = arena.Player.Transform.Position - at;
        // Walking follows the yaw even with the pointer released: 64 frames at 1/64 s make one
        // second, so the sideways part is walkSpeed times sin 15°, about 0.26 of the speed,
        // compared to one decimal place.
        Assert.Equal(ArenaSceneBuilder.PlayerStats.walkSpeed * MathF.Sin(15f * Mathf.Deg2Rad), moved.X, 1);
    }
}
