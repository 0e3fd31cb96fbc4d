using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The workshop's character: a hidden rig of box bones played by a controller (a wave, a sway and a stride) with its
/// inverse-kinematics bones named, and a visible rig of the same bones drawn by one skinned mesh, each part of the mesh
/// bound to its bone.
/// </summary>
public static class WorkshopRigBuilder
{
    public const string WaveClip = "Wave";

    /// <summary>Each bone: its path under the rig's root, where it sits in its parent, and its box's size and centre.</summary>
    private static readonly (string Path, Vector3 At, Vector3 Box, Vector3 Centre)[] Bones =
    [
        ("Pelvis", new(0f, 0.95f, 0f), new(0.34f, 0.18f, 0.2f), Vector3.Zero),
        ("Pelvis/Spine", new(0f, 0.1f, 0f), new(0.38f, 0.46f, 0.22f), new(0f, 0.23f, 0f)),
        ("Pelvis/Spine/Head", new(0f, 0.5f, 0f), new(0.26f, 0.28f, 0.26f), new(0f, 0.15f, 0f)),
        ("Pelvis/Spine/ArmL", new(-0.26f, 0.43f, 0f), new(0.1f, 0.3f, 0.1f), new(0f, -0.15f, 0f)),
        ("Pelvis/Spine/ArmL/ForearmL", new(0f, -0.3f, 0f), new(0.09f, 0.28f, 0.09f), new(0f, -0.14f, 0f)),
        ("Pelvis/Spine/ArmL/ForearmL/HandL", new(0f, -0.28f, 0f), new(0.1f, 0.1f, 0.1f), new(0f, -0.05f, 0f)),
        ("Pelvis/Spine/ArmR", new(0.26f, 0.43f, 0f), new(0.1f, 0.3f, 0.1f), new(0f, -0.15f, 0f)),
        ("Pelvis/Spine/ArmR/ForearmR", new(0f, -0.3f, 0f), new(0.09f, 0.28f, 0.09f), new(0f, -0.14f, 0f)),
        ("Pelvis/Spine/ArmR/ForearmR/HandR", new(0f, -0.28f, 0f), new(0.1f, 0.1f, 0.1f), new(0f, -0.05f, 0f)),
        ("Pelvis/LegL", new(-0.1f, -0.05f, 0f), new(0.13f, 0.85f, 0.13f), new(0f, -0.43f, 0f)),
        ("Pelvis/LegR", new(0.1f, -0.05f, 0f), new(0.13f, 0.85f, 0.13f), new(0f, -0.43f, 0f)),
    ];

    /// <summary>The bones of a rig under <paramref name="root"/>, in the order above.</summary>
    public static Transform[] Build(Transform root)
    {
        var made = new Transform[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var (path, at, _, _) = Bones[i];
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root : root.Find(path[..slash])!;
            var bone = SceneObject.CreateChild(path[(slash + 1)..], parent);
            bone.Transform.LocalPosition = at;
            made[i] = bone.Transform;
        }
        return made;
    }

    /// <summary>A plain box on each bone, as a child named after the bone, so the hidden rig can be shown as a ghost.</summary>
    public static void Boxes(GraphicsDevice graphics, Transform[] bones, Material material)
    {
        for (var i = 0; i < bones.Length; i++)
            ContentShapes.Shape(graphics, PrimitiveType.Cube, bones[i].SceneObject.Name + " Box", bones[i], material, Bones[i].Centre, Bones[i].Box);
    }

    /// <summary>The bones a jacket covers: the chest and the upper and lower arms.</summary>
    public static readonly string[] JacketBones = ["Spine", "ArmL", "ForearmL", "ArmR", "ForearmR"];

    /// <summary>
    /// One skinned mesh for the rig on <paramref name="owner"/>: a box a bone, bound fully to its bone in the pose the rig
    /// stands in now, grown by <paramref name="grow"/>; with <paramref name="only"/>, boxes on those bones alone (the mesh
    /// still lists every bone, so it can be bound to a rig of the same bones).
    /// </summary>
    public static SkinnedMeshRenderer Skin(GraphicsDevice graphics, SceneObject owner, Transform[] bones, Material material, float grow = 1f,
        string[]? only = null)
    {
        var cube = graphics.GetPrimitiveMesh(PrimitiveType.Cube);
        var toOwner = owner.Transform.WorldToLocalMatrix;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var weights = new List<BoneWeight>();
        var bindPoses = new Matrix4x4[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var boneToWorld = bones[i].LocalToWorldMatrix;
            Matrix4x4.Invert(boneToWorld, out var worldToBone);
            bindPoses[i] = owner.Transform.LocalToWorldMatrix * worldToBone;
            if (only != null && !only.Contains(bones[i].SceneObject.Name)) continue;
            var box = Matrix4x4.CreateScale(Bones[i].Box * grow) * Matrix4x4.CreateTranslation(Bones[i].Centre) * boneToWorld * toOwner;
            var first = vertices.Count;
            foreach (var v in cube.Vertices) vertices.Add(Vector3.Transform(v, box));
            foreach (var n in cube.Normals) normals.Add(Vec3.Normalized(Vector3.TransformNormal(n, box)));
            foreach (var t in cube.Triangles) triangles.Add(first + t);
            for (var k = 0; k < cube.VertexCount; k++) weights.Add(BoneWeight.Single(i));
        }
        var mesh = new Mesh(owner.Name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Triangles = triangles.ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = bindPoses,
        };
        mesh.RecalculateBounds();
        var skin = owner.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = material;
        skin.Bones = bones.Select(static b => (Transform?)b).ToArray();
        skin.RootBone = bones[0];
        return skin;
    }

    /// <summary>The hidden rig's controller: a looping wave of the right arm with a sway of the body and a small stride.</summary>
    public static AnimatorController Controller()
    {
        var wave = new AnimationClip(WaveClip) { IsLooping = true };
        Loop(wave, "Pelvis/Spine/ArmR", AnimationProperty.EulerZ, 1.4f, 150f, 120f);
        Loop(wave, "Pelvis/Spine/ArmR/ForearmR", AnimationProperty.EulerZ, 0.7f, 10f, 45f);
        Loop(wave, "Pelvis/Spine", AnimationProperty.EulerY, 2.8f, -12f, 12f);
        Loop(wave, "Pelvis/LegL", AnimationProperty.EulerX, 1.4f, -12f, 12f);
        Loop(wave, "Pelvis/LegR", AnimationProperty.EulerX, 1.4f, 12f, -12f);
        var controller = new AnimatorController("Workshop Rig");
        controller.AddState(wave);
        return controller;
    }

    private const float WaveLength = 2.8f;

    /// <summary>Swings from <paramref name="from"/> to <paramref name="to"/> and back every <paramref name="period"/> over the whole clip.</summary>
    private static void Loop(AnimationClip clip, string path, AnimationProperty property, float period, float from, float to)
    {
        var curve = new AnimationCurve();
        for (var t = 0f; t < WaveLength - 1e-3f; t += period)
        {
            curve.AddKey(t, from);
            curve.AddKey(t + period / 2f, to);
        }
        curve.AddKey(WaveLength, from);
        clip.SetCurve(path, property, curve);
    }
}
