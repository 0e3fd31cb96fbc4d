using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Builds one arena enemy where it stands: a root with a model (a copy of a template or a cube), a collider, an optional
/// physics body, and the <see cref="EnemyBase"/> filled from the designer's values. Acts in edit mode only; each run
/// replaces the last.
/// </summary>
public class EnemyCreator : ArenaFighterCreator
{
    public string nameOfObject = "Enemy";
    public SceneObject? linkToEnemy;
    public EnemyBase? enemyScript;
    public EnemyBase.EnemyData enemyData;

    [DevCommand]
    public void Create()
    {
        if (ModelColliders.RefuseDuringPlay(this, nameof(Create))) return;
        if (linkToEnemy is { IsAlive: true }) SceneObject.DestroyImmediate(linkToEnemy);

        var root = new SceneObject(nameOfObject, SceneObject.Scene);
        linkToEnemy = root;
        root.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        enemyScript = root.AddComponent<EnemyBase>();

        model = modelToAttach != null ? Instantiate(modelToAttach, root.Transform) : CubeUnder(root.Transform);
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

        enemyScript.stat = enemyData;
        Equip(enemyScript, root, animator, box);
    }

    public BoxCollider AddBoxCollider(bool isFromModel) =>
        ModelColliders.AddBoxCollider(linkToEnemy!, model, isUseModelBoxCollider, isForceRemoveModelCollider);

    [DevCommand]
    public void TestAnimationPlay() => enemyScript?.PlayAnimation(testAnimationToPlayId, testAnimationCrossfade);
}
