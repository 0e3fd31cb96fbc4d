using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Builds one arena enemy where it stands: a root with a model (a copy of a template or a cube), a collider, an optional
/// physics body, and the <see cref="EnemyBase"/> filled from the designer's values. Acts in edit mode only; each run
/// replaces the last.
/// </summary>
public class EnemyCreator : Script
{
    public string nameOfObject = "Enemy";
    public SceneObject? linkToEnemy;
    public SceneObject? modelToAttach;
    public bool isHasBoxCollider;
    public bool isUseModelBoxCollider;
    public Vector3 fixedBoxColliderSize;
    public bool isForceRemoveModelCollider;
    public AnimatorController? animatorOnModel;
    public EnemyBase? enemyScript;
    public bool isUsePhysicRigidbody;
    public bool isUseGravity;
    public bool isKinematic;
    public EnemyBase.EnemyData enemyData;
    public AnimationClip? deathClip;
    public AnimationClip? walkClip;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public List<AnimationClip> animations = new();
    public int layerID;
    public int testAnimationToPlayId;
    public float testAnimationCrossfade;
    private SceneObject? model;

    /// <summary>The name of layer <see cref="layerID"/>.</summary>
    public string SelectedLayer => Layers.LayerToName(layerID);

    [DevCommand]
    public void Create()
    {
        if (ModelColliders.RefuseDuringPlay(this, nameof(Create))) return;
        if (linkToEnemy is { IsAlive: true }) SceneObject.DestroyImmediate(linkToEnemy);

        var root = new SceneObject(nameOfObject, SceneObject.Scene);
        linkToEnemy = root;
        root.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        enemyScript = root.AddComponent<EnemyBase>();

        model = modelToAttach != null ? Instantiate(modelToAttach, root.Transform) : FirstPersonPlayerCreator.CubeUnder(root.Transform);
        model.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        BoxCollider? box = null;
        if (isHasBoxCollider) box = AddBoxCollider(false);
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        Animator? animator = null;
        if (animatorOnModel != null)
        {
            animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            animator.Controller = animatorOnModel;
        }

        enemyScript.deathClip = deathClip;
        enemyScript.walkClip = walkClip;
        enemyScript.runClip = runClip;
        enemyScript.idleClip = idleClip;
        enemyScript.animator = animator;
        enemyScript.model = model;
        enemyScript.bc = box;
        enemyScript.animations = animations;
        enemyScript.stat = enemyData;
        if (isUsePhysicRigidbody)
        {
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = isUseGravity;
            body.IsKinematic = isKinematic;
            enemyScript.rb = body;
        }
        FirstPersonPlayerCreator.SetLayer(root, layerID);
    }

    public BoxCollider AddBoxCollider(bool isFromModel) =>
        ModelColliders.AddBoxCollider(linkToEnemy!, model, isUseModelBoxCollider, isForceRemoveModelCollider);

    public Bounds AddAndExpandBoxColliderFromModel(Transform targetTr) =>
        ModelColliders.AddAndExpandBoxColliderFromModel(targetTr, isForceRemoveModelCollider);

    [DevCommand]
    public void TestAnimationPlay() => enemyScript?.PlayAnimation(testAnimationToPlayId, testAnimationCrossfade);
}
