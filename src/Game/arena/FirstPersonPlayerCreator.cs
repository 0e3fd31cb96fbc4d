/*
 * Assembles the player rig in one ordered pass in Create: the camera pivots, the player component,
 * the model, the collider, then the model's final place. The model is first attached under CameraX
 * and parked at the world origin for measuring, and only afterwards moved to its offset. The links
 * to the root, model and player component are kept in fields, which the collider helper, the
 * animation test and the next run rely on.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Builds the arena's player rig where it stands: a root with two camera pivots ("CameraY" turns, "CameraX" tilts), an
/// optional placeholder camera, a model (a copy of a template or a cube), a collider, an optional physics body, and the
/// <see cref="FirstPersonPlayer"/> filled from the designer's values. Acts in edit mode only; each run replaces the last.
/// </summary>
public class FirstPersonPlayerCreator : ArenaFighterCreator
{
    public string nameOfObject = "Player";
    public SceneObject? linkToPlayer;
    public bool isCreateAdditionalModelAnchor = true;
    public Vector3 modelOffset;
    public float cameraOffsetY;
    /// <summary>
    /// Applied to the holder below both pivots, so tilting CameraX swings the camera around the
    /// pivot at this distance.
    /// </summary>
    public float cameraOffsetZ;
    public bool isPlaceTestCamera;
    public Camera? testCamera;
    public FirstPersonPlayer? fps;
    public FirstPersonPlayer.PlayerData playerData;

    [DevCommand]
    public void Create()
    {
        if (ModelColliders.RefuseDuringPlay(this, nameof(Create))) return;
        if (linkToPlayer is { IsAlive: true }) SceneObject.DestroyImmediate(linkToPlayer);
        var scene = SceneObject.Scene;

        var root = new SceneObject(nameOfObject, scene);
        linkToPlayer = root;
        var cameraY = SceneObject.CreateChild("CameraY", root.Transform);
        cameraY.Transform.SetLocalPositionAndRotation(new Vector3(0f, cameraOffsetY, 0f), Quaternion.Identity);
        var cameraX = SceneObject.CreateChild("CameraX", cameraY.Transform);
        cameraX.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var holder = SceneObject.CreateChild("CameraHolderTr", cameraX.Transform);
        holder.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, cameraOffsetZ), Quaternion.Identity);
        if (isPlaceTestCamera)
        {
            var placeholder = SceneObject.CreateChild("PlayerCamera", holder.Transform);
            placeholder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            testCamera = placeholder.AddComponent<Camera>();
        }

        root.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        fps = root.AddComponent<FirstPersonPlayer>();
        // testCamera is not cleared when the flag is off and may still refer to the camera of a
        // destroyed rig, so null is passed instead.
        fps.currentCamera = isPlaceTestCamera ? testCamera : null;

        model = modelToAttach != null ? Instantiate(modelToAttach, cameraX.Transform) : CubeUnder(cameraX.Transform);
        // Fitted bounds are measured in world space and copied into the root's collider as local
        // values, so the model must be at the origin, unrotated, until the collider is made.
        model.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        BoxCollider? box = null;
        if (isHasBoxCollider) box = AddBoxCollider(false);

        // The model's world rotation is still identity here, so the offset counts along the world
        // axes.
        var placed = root.Transform.Position + Vector3.Transform(modelOffset, model.Transform.Rotation);
        if (isCreateAdditionalModelAnchor)
        {
            var anchor = new SceneObject("ModelAnchor", scene) { Layer = layerID };
            anchor.Transform.SetPositionAndRotation(placed, Transform.Rotation);
            anchor.Transform.SetParent(root.Transform, true);
            // This takes the model out from under CameraX, so it no longer follows the camera
            // pivots. The anchor carries the offset while the model returns to the root's
            // position: with the root at the origin and an offset of (0, 1, 0), the anchor is at
            // height 1 and the model at 0.
            model.Transform.SetParent(anchor.Transform, true);
            model.Transform.Position = root.Transform.Position;
        }
        else model.Transform.Position = placed;
        // Drops the world-aligned pose used for measuring, so the model faces the way its parent
        // does.
        model.Transform.LocalRotation = Quaternion.Identity;

        Animator? animator = null;
        if (animatorOnModel != null)
        {
            animator = model.AddComponent<Animator>();
            animator.Controller = animatorOnModel;
        }

        // PlayerData is a struct, so the player gets its own copy and damage in play leaves the
        // designer's values alone.
        fps.stat = playerData;
        Equip(fps, root, animator, box);
    }

    public BoxCollider AddBoxCollider(bool isFromModel) =>
        ModelColliders.AddBoxCollider(linkToPlayer!, model, isUseModelBoxCollider, isForceRemoveModelCollider);

    [DevCommand]
    public void TestAnimationPlay() => fps?.PlayAnimation(testAnimationToPlayId, testAnimationCrossfade);
}
