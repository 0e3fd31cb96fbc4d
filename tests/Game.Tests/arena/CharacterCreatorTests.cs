/*
 * Checks what FirstPersonPlayerCreator and EnemyCreator build in an edited scene: hierarchy,
 * model, collider, rigidbody, layers and starting stats. Each test sets a creator's public fields
 * inside the callback given to EditedScene, calls Create there, and then inspects the links it
 * leaves, such as linkToPlayer, fps or enemyScript. The fields must be set before Create, since
 * the result is built from them at that call. The last test also reads static state,
 * FirstPersonPlayer.Instance and EnemyBase.enemies, which has to follow a rebuild.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class CharacterCreatorTests
{
    /// <summary>
    /// Runs set once the component is on the spot, so a test can fill the fields and call Create in
    /// the same callback.
    /// </summary>
    private static FirstPersonPlayerCreator PlayerCreator(GameHost host, Action<FirstPersonPlayerCreator> set)
    {
        var spot = new SceneObject("Player Spot", host.Scene);
        spot.Transform.SetPositionAndRotation(new Vector3(1f, 0f, 2f), Quat.Euler(0f, 90f, 0f));
        var creator = spot.AddComponent<FirstPersonPlayerCreator>();
        set(creator);
        return creator;
    }

    /// <summary>A model template of two drawn boxes side by side, neither with a collider.</summary>
    private static SceneObject TwoBoxes(GameHost host)
    {
        var model = SceneObject.CreateTemplate("Two Boxes");
        var material = ContentShapes.Solid("Box", Color.Gray);
        // The left box spans x -1.5 to -0.5 and y 0 to 1, the right one x 0.5 to 1.5 and y 0 to 2.
        // Together they measure 3 by 2 by 1 around (0, 1, 0), the numbers the fitted collider is
        // checked against.
        ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Left", model.Transform, material, new Vector3(-1f, 0.5f, 0f), Vector3.One);
        ContentShapes.Shape(host.Graphics, PrimitiveType.Cube, "Right", model.Transform, material, new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 1f));
        return model;
    }

    [Fact]
    public void APlayerBuiltWithoutAModelGetsACubeThePivotsAndNoColliderUnlessAsked()
    {
        FirstPersonPlayerCreator creator = null!;
        using var scene = new EditedScene(host => creator = PlayerCreator(host, c =>
        {
            c.cameraOffsetY = 1.5f;
            c.cameraOffsetZ = 0.2f;
            c.modelOffset = new Vector3(0f, 0f, 0.5f);
            c.playerData = new FirstPersonPlayer.PlayerData { currentHp = 80f, isAlive = true };
            c.Create();
        }));

        var root = creator.linkToPlayer!;
        var fps = creator.fps!;
        Assert.Equal("Player", root.Name);
        Assert.Equal(new Vector3(1f, 0f, 2f), root.Transform.Position);
        Assert.Equal(1.5f, root.Transform.Find("CameraY")!.LocalPosition.Y);
        Assert.Equal(0.2f, root.Transform.Find("CameraY/CameraX/CameraHolderTr")!.LocalPosition.Z);
        Assert.Null(root.Transform.Find("CameraY/CameraX/CameraHolderTr/PlayerCamera"));
        Assert.Equal(PrimitiveType.Cube.ToString(), fps.model!.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        Assert.Same(root.Transform.Find("ModelAnchor"), fps.model.Transform.Parent);
        // The fallback cube sits exactly on the root even though modelOffset was set to (0, 0,
        // 0.5).
        Assert.Equal(root.Transform.Position, fps.model.Transform.Position);
        Assert.Null(fps.bc);
        Assert.Null(fps.rb);
        Assert.Null(fps.animator);
        Assert.Equal(80f, fps.stat.currentHp);
    }

    [Fact]
    public void AFittedColliderEnclosesTheModelsPartsAndTheMeasuringCollidersAreGone()
    {
        FirstPersonPlayerCreator creator = null!;
        using var scene = new EditedScene(host => creator = PlayerCreator(host, c =>
        {
            c.modelToAttach = TwoBoxes(host);
            c.isHasBoxCollider = true;
            c.isUseModelBoxCollider = true;
            c.isUsePhysicRigidbody = true;
            c.isKinematic = true;
            c.layerID = Layers.Water;
            c.Create();
        }));

        var fps = creator.fps!;
        Assert.Same(fps.bc, creator.linkToPlayer!.GetComponent<BoxCollider>());
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 1f), fps.bc!.Size) < 1e-4f, fps.bc.Size.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), fps.bc.Center) < 1e-4f, fps.bc.Center.ToString());
        // A collider left on a part would stay in the physics beside the fitted one.
        Assert.All(fps.model!.Transform.Children, c => Assert.Null(c.SceneObject.GetComponent<BoxCollider>()));
        Assert.True(fps.rb!.IsKinematic);
        // Passing true takes in inactive objects as well, so the layer has to reach the whole
        // hierarchy.
        Assert.All(creator.linkToPlayer.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Layers.Water, t.SceneObject.Layer));
    }

    [Fact]
    public void BuildingAgainWhileEditedReplacesTheLastPlayerAndEnemy()
    {
        FirstPersonPlayerCreator player = null!;
        EnemyCreator enemy = null!;
        SceneObject firstPlayer = null!, firstEnemy = null!;
        using var scene = new EditedScene(host =>
        {
            player = PlayerCreator(host, c => c.Create());
            enemy = new SceneObject("Enemy Spot", host.Scene).AddComponent<EnemyCreator>();
            enemy.Transform.Position = new Vector3(0f, 0f, 5f);
            enemy.modelToAttach = TwoBoxes(host);
            enemy.Create();
            // Both results are noted before the second Create, which points the links at new
            // objects.
            firstPlayer = player.linkToPlayer!;
            firstEnemy = enemy.linkToEnemy!;
            player.Create();
            enemy.Create();
        });

        Assert.False(firstPlayer.IsAlive);
        Assert.False(firstEnemy.IsAlive);
        Assert.Equal(1, scene.Host.Scene.Roots.Count(r => r.Name == "Player"));
        Assert.Equal(1, scene.Host.Scene.Roots.Count(r => r.Name == "Enemy"));
        Assert.Same(player.fps, FirstPersonPlayer.Instance);
        // The destroyed enemy must also have left the static list, or there would be two entries.
        Assert.Equal([enemy.enemyScript!], EnemyBase.enemies);
        var model = enemy.enemyScript!.model!;
        // The model keeps a zero local offset, so its world position comes only from the spot at z
        // 5.
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, 5f), model.Transform.Position);
        Assert.Null(enemy.enemyScript.bc);
    }
}
