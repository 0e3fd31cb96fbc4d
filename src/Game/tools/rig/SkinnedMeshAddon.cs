/*
 * Rebinds a skinned mesh to the bones of another skeleton. While a scene is edited, either
 * Editor_Init command runs Build, which matches bone paths under both roots and stores the result
 * in currentBones; in play, AttachMesh, called by Awake if wanted, assigns that array to the
 * renderer. A complete mapping sets isChangeMade, which the RB commands require before they
 * replace the root bone. SetCustomBoneWithSameName can choose the donor root before a build.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Binds a skinned mesh to another skeleton (a donor mesh's) by matching bone paths, and repairs the root bone after.
/// The mapping is built while a scene is edited and applied when the game plays.
/// </summary>
public class SkinnedMeshAddon : Script
{
    public bool isAttachOnAwake = true;
    public SkinnedMeshRenderer? currentMeshRenderer;
    public SkinnedMeshRenderer? donorMeshRenderer;
    public Transform? customDonorBoneRoot;
    public Transform?[] currentBones = [];
    public Transform?[] donorBones = [];
    public List<string> donorNames = new();
    public List<string> currentNames = new();
    private bool isChangeMade;

    /// <summary>A mapping was built and the root bone still needs a look; the root-bone repairs are offered only then.</summary>
    public bool IsChangeMade => isChangeMade;

    private Transform? DonorRoot => customDonorBoneRoot ?? donorMeshRenderer?.RootBone;

    protected override void Awake()
    {
        if (isAttachOnAwake) AttachMesh();
    }

    [DevCommand]
    public void AttachMesh()
    {
        // Outside play the command does nothing, so the renderer in an edited scene keeps its own
        // bones.
        if (SceneObject.Scene is not { IsPlaying: true }) return;
        if (currentMeshRenderer == null)
        {
            Log.Error("You didnt initialized addon on smr " + Name);
            return;
        }
        // Vertex weights address bones by index, so the order of this array decides which donor
        // bone moves which vertices.
        currentMeshRenderer.Bones = currentBones;
    }

    [DevCommand]
    public void Editor_InitWithoutRootBoneChange() => Build(allDonorBones: false);

    [DevCommand]
    public void Editor_InitWithSelfBones() => Build(allDonorBones: true);

    private void Build(bool allDonorBones)
    {
        if (!SceneMode.OutsidePlay(this, allDonorBones ? nameof(Editor_InitWithSelfBones) : nameof(Editor_InitWithoutRootBoneChange))) return;
        currentMeshRenderer ??= GetComponent<SkinnedMeshRenderer>();
        if (currentMeshRenderer == null)
        {
            Log.Error("No SkinnedMeshRenderer found on object " + Name);
            return;
        }
        var ownRoot = currentMeshRenderer.RootBone;
        var donorRoot = DonorRoot;
        // Stops when either root is missing or the mesh already hangs on the donor's root; an
        // earlier mapping is left untouched.
        if (ownRoot == null || donorRoot == null || ownRoot == donorMeshRenderer?.RootBone || ownRoot == customDonorBoneRoot) return;

        var donorWalk = BonePaths.Walk(donorRoot);
        if (allDonorBones)
        {
            // Names and transforms come from the same walk, so one index fits both lists. Bones
            // the donor mesh is not skinned to can be matched as well.
            donorNames = donorWalk.Select(b => b.Path).ToList();
            donorBones = donorWalk.Select(b => (Transform?)b.Bone).ToArray();
        }
        else
        {
            // Here the candidates are only the bones the donor mesh is skinned to, in the donor's
            // own order.
            var donorBoneArray = donorMeshRenderer?.Bones ?? [];
            donorNames = NamesInOrder(donorBoneArray, donorWalk);
            donorBones = donorBoneArray;
        }
        currentNames = NamesInOrder(currentMeshRenderer.Bones, BonePaths.Walk(ownRoot));
        currentBones = new Transform?[allDonorBones ? currentMeshRenderer.BoneCount : donorBones.Length];
        // A path without a donor match leaves its slot null. With three slots, own paths a, b, c
        // against donor paths c, a give indexes 1, -1, 0, so the slots hold donor a, null and
        // donor c.
        for (var i = 0; i < currentNames.Count && i < currentBones.Length; i++)
        {
            var j = donorNames.IndexOf(currentNames[i]);
            if (j >= 0 && j < donorBones.Length) currentBones[i] = donorBones[j];
        }
        // One empty slot is enough to keep this build from unlocking the root-bone commands. The
        // length test is needed because All is true for an empty array.
        if (currentBones.Length > 0 && currentBones.All(b => b != null)) isChangeMade = true;
    }

    /// <summary>The paths of <paramref name="bones"/> in their order, leaving out bones outside the walked hierarchy.</summary>
    private static List<string> NamesInOrder(Transform?[] bones, List<(Transform Bone, string Path)> walk)
    {
        // Looking paths up by transform lets the names follow the order of the bone array instead
        // of that of the walk.
        var paths = new Dictionary<Transform, string>();
        foreach (var (bone, path) in walk) paths[bone] = path;
        var names = new List<string>();
        foreach (var bone in bones)
            if (bone != null && paths.TryGetValue(bone, out var path)) names.Add(path);
        return names;
    }

    [DevCommand]
    public void SetCustomBoneWithSameName()
    {
        var ownRoot = currentMeshRenderer?.RootBone;
        if (ownRoot == null || donorMeshRenderer == null) return;
        // Without a match this becomes null, and DonorRoot falls back to the donor mesh's own root
        // bone.
        customDonorBoneRoot = donorMeshRenderer.Bones.FirstOrDefault(b => b != null && b.SceneObject.Name == ownRoot.SceneObject.Name);
    }

    [DevCommand]
    public void RB1()
    {
        // Offered has already checked both renderers for null, which the ! operators rely on. The
        // donor's root is taken whatever its name.
        if (!Offered(nameof(RB1)) || currentMeshRenderer!.RootBone == donorMeshRenderer!.RootBone) return;
        currentMeshRenderer.RootBone = donorMeshRenderer.RootBone;
        // Closes the RB commands until another complete mapping is built.
        isChangeMade = false;
    }

    [DevCommand]
    public void RB2()
    {
        // Unlike RB1, refuses when the two root bones have different names.
        if (!Offered(nameof(RB2)) || currentMeshRenderer!.RootBone == donorMeshRenderer!.RootBone || !SameRootNames()) return;
        currentMeshRenderer.RootBone = donorMeshRenderer.RootBone;
        isChangeMade = false;
    }

    [DevCommand]
    public void RB3()
    {
        if (!Offered(nameof(RB3))) return;
        if (SameRootNames())
        {
            currentMeshRenderer!.RootBone = donorMeshRenderer!.RootBone;
            return;
        }
        var name = currentMeshRenderer!.RootBone?.SceneObject.Name;
        // Picks the donor bone named like the current root. If none carries that name,
        // FirstOrDefault gives null and the root bone is cleared.
        currentMeshRenderer.RootBone = donorMeshRenderer!.Bones.FirstOrDefault(b => b != null && b.SceneObject.Name == name);
        isChangeMade = false;
    }

    /// <summary>
    /// Two missing root bones do not count as equal, since the pattern needs a name on the mesh's
    /// own side.
    /// </summary>
    private bool SameRootNames() =>
        currentMeshRenderer?.RootBone?.SceneObject.Name is { } own && own == donorMeshRenderer?.RootBone?.SceneObject.Name;

    /// <summary>The root-bone repairs make sense only after a mapping was built and with both meshes set.</summary>
    private bool Offered(string command)
    {
        if (isChangeMade && currentMeshRenderer != null && donorMeshRenderer != null) return true;
        Log.Warning(command + " is offered only after a bone mapping was built on " + Name);
        return false;
    }
}
