using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// What the player and enemy builders share: the designer's model, collider, body, clip and layer values, and the step
/// that hands the built parts to the <see cref="ArenaFighter"/> on the new root.
/// </summary>
public abstract class ArenaFighterCreator : Script
{
    public SceneObject? modelToAttach;
    public bool isHasBoxCollider;
    public bool isUseModelBoxCollider;
    public Vector3 fixedBoxColliderSize;
    public bool isForceRemoveModelCollider;
    public AnimatorController? animatorOnModel;
    public bool isUsePhysicRigidbody;
    public bool isUseGravity;
    public bool isKinematic;
    public AnimationClip? deathClip;
    public AnimationClip? walkClip;
    public AnimationClip? runClip;
    public AnimationClip? idleClip;
    public List<AnimationClip> animations = new();
    public int layerID;
    public int testAnimationToPlayId;
    public float testAnimationCrossfade;
    protected SceneObject? model;

    /// <summary>The name of layer <see cref="layerID"/>.</summary>
    public string SelectedLayer => Layers.LayerToName(layerID);

    public Bounds AddAndExpandBoxColliderFromModel(Transform targetTr) =>
        ModelColliders.AddAndExpandBoxColliderFromModel(targetTr, isForceRemoveModelCollider);

    /// <summary>
    /// Gives <paramref name="fighter"/> the clips, the model and its parts, a physics body on <paramref name="root"/> when
    /// one is wanted, and puts the whole root on <see cref="layerID"/>.
    /// </summary>
    protected void Equip(ArenaFighter fighter, SceneObject root, Animator? animator, BoxCollider? box)
    {
        fighter.deathClip = deathClip;
        fighter.walkClip = walkClip;
        fighter.runClip = runClip;
        fighter.idleClip = idleClip;
        fighter.animator = animator;
        fighter.model = model;
        fighter.bc = box;
        fighter.animations = animations;
        if (isUsePhysicRigidbody)
        {
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = isUseGravity;
            body.IsKinematic = isKinematic;
            fighter.rb = body;
        }
        SetLayer(root, layerID);
    }

    protected static SceneObject CubeUnder(Transform parent)
    {
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.SetParent(parent, false);
        return cube;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
    }
}
