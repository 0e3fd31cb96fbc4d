/*
 * Copies poses from a hidden animated hierarchy to a visible one. Init walks both hierarchies,
 * matches their bones and fills controllableBones; Start makes sure each paired visible bone
 * carries a QBone that points at its pair; FixedUpdate then applies the pairs, but only while
 * isInited is true. The pair object is shared by the list and the QBone, so a flag changed through
 * the bone takes effect on the next physics step.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Makes a visible rig follow a hidden, animated copy of it bone by bone: each physics step every paired bone copies (or
/// blends towards) its animated bone's pose, by its own flags, so single bones can be handed to other control.
/// </summary>
public class QAnimator : Script
{
    public bool isInited;
    public bool useNames = true;
    public bool isIgnoreBonesWithAnimatorOnIt = true;
    /// <summary>
    /// Holds path keys as Collect builds them, not bare object names; Init empties it when the
    /// ignore option is on.
    /// </summary>
    public List<string> ignoreAnimatorNameList = new();
    public bool isUseWeight;
    public bool isUseWeightDistanceBased;
    public float weight = 1f;
    public AnimationCurve weightCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public SyncTypes syncTypesOnInit = (SyncTypes)15;
    public Transform? invisibleRoot;
    public Transform? visibleRoot;
    public List<Transform> invisibleBones = new();
    public List<Transform> visibleBones = new();
    public List<ControllableBone> controllableBones = new();

    /// <summary>The editor shows the constant weight only without distance weighting.</summary>
    public bool IsWeightShow => isUseWeight && !isUseWeightDistanceBased;

    public bool IsAnimationCurveShow => isUseWeight && isUseWeightDistanceBased;

    protected override void Start()
    {
        foreach (var pair in controllableBones)
        {
            if (pair.tr == null) continue;
            // A QBone already on the bone may hold a record with its own flags. They are copied
            // into the pair before the bone is pointed at it, so the bone's setting wins over the
            // list's.
            var bone = pair.tr.SceneObject.GetComponent<QBone>();
            if (bone == null) bone = pair.tr.SceneObject.AddComponent<QBone>();
            else if (bone.controllableBone != null) pair.syncTypes = bone.controllableBone.syncTypes;
            bone.controllableBone = pair;
        }
    }

    [DevCommand]
    public void Init()
    {
        // Stays false when the bone counts differ below, so FixedUpdate does nothing after a
        // failed run.
        isInited = false;
        if (invisibleRoot == null) Log.Error("invisibleRoot is null");
        if (visibleRoot == null) Log.Error("visibleRoot is null");
        if (isIgnoreBonesWithAnimatorOnIt) ignoreAnimatorNameList = new List<string>();
        invisibleBones.Clear();
        visibleBones.Clear();
        var invisibleKeys = new List<string>();
        var visibleKeys = new List<string>();
        // The hidden hierarchy goes first: a path whose bone has an Animator there enters the
        // ignore list, and the visible walk then skips the same path even if its own bone has
        // none. Both walks start from the key "root", so the names of the two root objects need
        // not match.
        if (invisibleRoot != null) Collect(invisibleRoot, "root", invisibleBones, invisibleKeys);
        if (visibleRoot != null) Collect(visibleRoot, "root", visibleBones, visibleKeys);

        if (useNames)
        {
            // Leaves only the paths found on both sides: hidden A, B, C and visible B, C, D both
            // shrink to B, C.
            var visibleSet = new HashSet<string>(visibleKeys, StringComparer.Ordinal);
            Keep(invisibleBones, invisibleKeys, visibleSet);
            Keep(visibleBones, visibleKeys, new HashSet<string>(invisibleKeys, StringComparer.Ordinal));
        }
        if (invisibleBones.Count != visibleBones.Count)
        {
            Log.Error(string.Format("Object count dont match, invisible count: {0}, visible count: {1}", invisibleBones.Count, visibleBones.Count));
            return;
        }

        controllableBones = new List<ControllableBone>(visibleBones.Count);
        // Pairs are made by index, with or without names, so matching bones must come in the same
        // order in both hierarchies.
        for (var i = 0; i < visibleBones.Count; i++)
        {
            var pair = new ControllableBone { tr = visibleBones[i], animationBone = invisibleBones[i], syncTypes = syncTypesOnInit };
            controllableBones.Add(pair);
            var bone = visibleBones[i].SceneObject.GetComponent<QBone>() ?? visibleBones[i].SceneObject.AddComponent<QBone>();
            bone.controllableBone = pair;
        }
        invisibleBones.Clear();
        visibleBones.Clear();
        isInited = true;
    }

    /// <summary>The descendants of a bone, parent before children, leaving out bones with their own animator and their subtrees.</summary>
    private void Collect(Transform parent, string parentKey, List<Transform> bones, List<string> keys)
    {
        foreach (var child in parent.Children)
        {
            var key = BonePaths.Child(parentKey, child.SceneObject.Name);
            if (isIgnoreBonesWithAnimatorOnIt)
            {
                // Skipping here also skips the recursion below, which leaves out the whole
                // subtree.
                if (ignoreAnimatorNameList.Contains(key)) continue;
                if (child.SceneObject.GetComponent<Animator>() != null)
                {
                    ignoreAnimatorNameList.Add(key);
                    continue;
                }
            }
            bones.Add(child);
            keys.Add(key);
            Collect(child, key, bones, keys);
        }
    }

    private static void Keep(List<Transform> bones, List<string> keys, HashSet<string> wanted)
    {
        // Runs backwards so that a removal does not shift entries still to be checked, and removes
        // from both lists so that keys[i] stays the path of bones[i].
        for (var i = bones.Count - 1; i >= 0; i--)
        {
            if (wanted.Contains(keys[i])) continue;
            bones.RemoveAt(i);
            keys.RemoveAt(i);
        }
    }

    protected override void FixedUpdate()
    {
        if (!isInited) return;
        // Init lists parents before children. A moved parent carries its children along, so each
        // child has to be placed after it to end up on its own hidden bone.
        foreach (var pair in controllableBones)
        {
            if (!pair.isControlledByAnimation || pair.tr == null || pair.animationBone == null) continue;
            var flags = pair.Flags;
            var to = pair.tr;
            var from = pair.animationBone;
            if (!isUseWeight)
            {
                if (flags.HasFlag(SyncTypes.Position)) to.Position = from.Position;
                if (flags.HasFlag(SyncTypes.Rotation)) to.Rotation = from.Rotation;
                if (flags.HasFlag(SyncTypes.Scale)) to.LocalScale = from.LocalScale;
            }
            else
            {
                // The distance is taken before the bone moves, and one weight serves the whole
                // pair. The default curve falls from 1 at distance 0 to 0 at distance 1, so bones
                // 0.25 apart blend by 0.75.
                var w = isUseWeightDistanceBased ? weightCurve.Evaluate(Vector3.Distance(to.Position, from.Position)) : weight;
                // The blend starts from the current pose on each step, so a constant weight closes
                // the gap gradually: at 0.5 a gap of 1 to a still bone becomes 0.5, then 0.25.
                var clamped = Math.Clamp(w, 0f, 1f);
                if (flags.HasFlag(SyncTypes.Position)) to.Position = Vector3.Lerp(to.Position, from.Position, clamped);
                if (flags.HasFlag(SyncTypes.Rotation)) to.Rotation = Quaternion.Slerp(to.Rotation, from.Rotation, isUseWeightDistanceBased ? w : clamped);
                if (flags.HasFlag(SyncTypes.Scale)) to.LocalScale = Vector3.Lerp(to.LocalScale, from.LocalScale, clamped);
            }
            // An on/off state cannot be blended, so it is copied outright in both modes, and only
            // when the two differ.
            if (flags.HasFlag(SyncTypes.ActiveState) && to.SceneObject.ActiveInHierarchy != from.SceneObject.ActiveInHierarchy)
                to.SceneObject.SetActive(from.SceneObject.ActiveInHierarchy);
        }
    }
}
