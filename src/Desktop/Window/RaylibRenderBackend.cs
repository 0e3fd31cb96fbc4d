using System.Numerics;
using Raylib_cs;
using SkyCrowd.Platform;
using PColor = SkyCrowd.Platform.Color;

namespace SkyCrowd.Desktop;

/// <summary>
/// Draws each camera of the scene through raylib: its clear (sky gradient, colour, depth or nothing), the meshes with our
/// lighting program (one instanced draw per mesh and material), skinned meshes posed on the CPU, sprites, world texts,
/// particles as billboards and the debug lines; into the screen or into the camera's render texture, whose pixels are
/// then read back.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int Quads = 7;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources _resources;
    private readonly FrameStats _stats;
    private readonly UiFont _font;
    private readonly LitShader _single = new(instanced: false);
    private readonly LitShader _instanced = new(instanced: true);
    private readonly LitShader _impostor = LitShader.ForImpostors();
    private readonly AlphaCutShader _alphaCut = new();
    private readonly WorldDrawList _list;
    private readonly SpriteCompositor _compositor = new();
    private readonly Utf8Text _utf8 = new();
    private Particle[] _particles = new Particle[256];
    private Matrix4x4[] _skin = new Matrix4x4[32];
    private Vector3[] _posedVertices = [];
    private Vector3[] _posedNormals = [];

    public RaylibRenderBackend(GpuResources resources, FrameStats stats, UiFont font)
    {
        _resources = resources;
        _stats = stats;
        _font = font;
        _list = new WorldDrawList { UsesImpostors = _impostor.DrawsImpostors };
    }

    public void DrawCamera(Platform.Camera camera, GraphicsDevice graphics)
    {
        var scene = camera.SceneObject.Scene;
        if (scene == null) return;
        var texture = camera.TargetTexture;
        GpuTarget? target = null;
        Rlgl.DrawRenderBatchActive();
        if (texture != null)
        {
            if (!texture.IsCreated) return;
            target = _resources.Target(texture);
            // Sprite masks have no device path here: a camera that sees masked sprites is drawn on the CPU and uploaded.
            if (camera.Orthographic && _compositor.SeesMaskedSprites(camera))
            {
                if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) texture.Fill(camera.BackgroundColor);
                _compositor.Draw(camera);
                target.Upload(texture);
                return;
            }
            Raylib.BeginTextureMode(target.Target);
        }

        Clear(camera, graphics);
        var view = ToRaylib(camera);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        SetLight(graphics);
        _list.Collect(camera, graphics, scene);
        // The mirror keeps the picture, and with it our clockwise front faces, which OpenGL calls back faces.
        Rlgl.SetCullFace(CullFront);
        DrawBatches(_list.Opaque);
        DrawImpostors();
        DrawSkinned();
        Rlgl.SetCullFace(CullBack);
        DrawSprites();
        DrawTexts();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullFront);
        DrawBatches(_list.Transparent);
        Rlgl.SetCullFace(CullBack);
        DrawParticles(scene, view, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (texture == null) DrawDebugLines(graphics);
        Raylib.EndMode3D();

        if (target == null) return;
        Raylib.EndTextureMode();
        target.ReadBack(texture!);
    }

    public void ReadScreen(Platform.RenderTexture into)
    {
        Rlgl.DrawRenderBatchActive();
        int w = into.Width, h = into.Height;
        var pixels = Rlgl.ReadScreenPixels(w, h);
        if (pixels == null) return;
        // raylib hands the rows top first; ours run bottom first.
        var source = new ReadOnlySpan<Color32>(pixels, w * h);
        var target = into.Pixels;
        for (var y = 0; y < h; y++) source.Slice((h - 1 - y) * w, w).CopyTo(target.AsSpan(y * w, w));
        Raylib.MemFree(pixels);
    }

    /// <summary>The camera mirrored into raylib's right-handed space (see <see cref="RayConvert"/>).</summary>
    public static Camera3D ToRaylib(Platform.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(RayConvert.Point(position), RayConvert.Point(position + t.Forward), RayConvert.Point(t.Up),
            camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    private void Clear(Platform.Camera camera, GraphicsDevice graphics)
    {
        // A render texture keeps the clear's alpha (a painting's paper may be see-through); the screen is always opaque.
        var background = camera.TargetTexture != null ? camera.BackgroundColor : Opaque(camera.BackgroundColor);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(RayConvert.Color(background));
                if (graphics.Skybox is { } sky && sky.HasProperty("_TopColor")) DrawSky(camera, sky);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(RayConvert.Color(background));
                break;
            case CameraClearFlags.Depth:
                // A clear with the colour writes masked off touches only the depth buffer.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>Rows and columns of the grid the sky is drawn on, fine enough for its colours to change around the horizon.</summary>
    private const int SkyColumns = 16, SkyRows = 8;

    /// <summary>
    /// The gradient sky on a grid over the view: each grid point takes the sky's colour along its ray, so tilting and
    /// rolling the camera moves the horizon and a turning sky turns.
    /// </summary>
    private void DrawSky(Platform.Camera camera, Platform.Material material)
    {
        var sky = SkyGradient.From(material);
        var w = (float)Rlgl.GetFramebufferWidth();
        var h = (float)Rlgl.GetFramebufferHeight();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Quads);
        for (var row = 0; row < SkyRows; row++)
            for (var column = 0; column < SkyColumns; column++)
            {
                float u0 = column / (float)SkyColumns, u1 = (column + 1) / (float)SkyColumns;
                float v0 = row / (float)SkyRows, v1 = (row + 1) / (float)SkyRows;
                SkyVertex(camera, sky, u0, v1, w, h);
                SkyVertex(camera, sky, u0, v0, w, h);
                SkyVertex(camera, sky, u1, v0, w, h);
                SkyVertex(camera, sky, u1, v1, w, h);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _stats.Count();
    }

    /// <summary>A grid point at viewport (<paramref name="vx"/>, <paramref name="vy"/>), y up, drawn in screen pixels, y down.</summary>
    private static void SkyVertex(Platform.Camera camera, SkyGradient sky, float vx, float vy, float w, float h)
    {
        var c = sky.At(camera.ViewportPointToRay(new Vector3(vx, vy, 0f)).Direction);
        var (r, g, b, _) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, 255);
        Rlgl.Vertex2f(vx * w, (1f - vy) * h);
    }

    private void SetLight(GraphicsDevice graphics)
    {
        var ambient = graphics.AmbientLight;
        Vector3 direction, color;
        if (graphics.Sun is { } sun && sun.IsActiveAndEnabled)
        {
            direction = Vec3.Normalized(RayConvert.Point(sun.Transform.Forward));
            color = new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity;
        }
        else
        {
            // A scene without a light still reads as solid shapes: a soft light from above, over the shoulder.
            direction = Vec3.Normalized(RayConvert.Point(new Vector3(0.35f, -1f, 0.45f)));
            color = new Vector3(0.75f);
            ambient = new PColor(Math.Max(ambient.r, 0.4f), Math.Max(ambient.g, 0.4f), Math.Max(ambient.b, 0.42f));
        }
        var amb = new Vector3(ambient.r, ambient.g, ambient.b);
        _single.SetLight(direction, color, amb);
        _instanced.SetLight(direction, color, amb);
        _impostor.SetLight(direction, color, amb);
    }

    private void DrawBatches(IReadOnlyList<MeshBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var gpu = _resources.Mesh(batch.Mesh);
            if (gpu.IsEmpty) continue;
            // A mirroring transform turns its faces inside out; such groups are drawn from both sides.
            if (batch.Mirrored) Rlgl.DisableBackfaceCulling();
            _stats.CountTriangles((long)batch.Mesh.TriangleCount * batch.Count);
            if (batch.Count == 1)
            {
                SetSurface(_single, batch.Material, PColor.White);
                Raylib.DrawMesh(gpu.Mesh, _single.Material, batch.Transforms[0]);
            }
            else
            {
                SetSurface(_instanced, batch.Material, PColor.White);
                fixed (Matrix4x4* transforms = batch.Transforms) Raylib.DrawMeshInstanced(gpu.Mesh, _instanced.Material, transforms, batch.Count);
                _stats.CountInstances(batch.Count);
            }
            if (batch.Mirrored) Rlgl.EnableBackfaceCulling();
            _stats.Count();
        }
    }

    /// <summary>Far figures: instanced draws of each impostor, as many copies a draw as the program's rows hold.</summary>
    private void DrawImpostors()
    {
        var batches = _list.Impostors;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var gpu = _resources.Mesh(batch.Mesh);
            if (gpu.IsEmpty) continue;
            SetSurface(_impostor, batch.Material, PColor.White);
            var perCopy = 3 * batch.BoneCount;
            var perDraw = LitShader.ImpostorRows / perCopy;
            for (var first = 0; first < batch.Count; first += perDraw)
            {
                var copies = Math.Min(perDraw, batch.Count - first);
                _impostor.DrawImpostors(gpu.Mesh, batch.Rows.AsSpan(first * perCopy, copies * perCopy), batch.BoneCount, copies);
                _stats.Count();
            }
            _stats.CountInstances(batch.Count);
            _stats.CountTriangles((long)batch.Mesh.TriangleCount * batch.Count);
        }
    }

    private void SetSurface(LitShader shader, Platform.Material material, PColor tint)
    {
        var name = material.Shader.Name;
        var unlit = name.StartsWith("Unlit/", StringComparison.Ordinal) || name.StartsWith("Sprites/", StringComparison.Ordinal)
            || name.StartsWith("UI/", StringComparison.Ordinal) || name.StartsWith("Particles/", StringComparison.Ordinal)
            || name.StartsWith("Skybox/", StringComparison.Ordinal);
        var emission = material.Vectors.TryGetValue("_EmissionColor", out var e) ? new Vector3(e.X, e.Y, e.Z) : Vector3.Zero;
        shader.SetSurface(RayConvert.Color(material.Color * tint), _resources.Texture(material.MainTexture), emission, unlit);
        shader.SetCorners(material);
    }

    private void DrawSkinned()
    {
        var list = _list.Skinned;
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            var mesh = renderer.SharedMesh!;
            var gpu = _resources.Skinned(renderer, mesh);
            if (gpu.IsEmpty) continue;
            if (mesh.IsSkinned) Pose(renderer, mesh, gpu);
            SetSurface(_single, renderer.SharedMaterial ?? renderer.SceneObject.Scene!.Host!.Graphics.DefaultMaterial, PColor.White);
            Raylib.DrawMesh(gpu.Mesh, _single.Material, RayConvert.Transform(renderer.Transform.LocalToWorldMatrix));
            _stats.Count();
            _stats.CountTriangles(mesh.TriangleCount);
        }
    }

    /// <summary>Blends each vertex by its bone weights into the renderer's space and writes the pose over the device copy.</summary>
    private void Pose(SkinnedMeshRenderer renderer, Platform.Mesh mesh, GpuMesh gpu)
    {
        var bones = Math.Max(mesh.BindPoses.Length, 1);
        if (_skin.Length < bones) _skin = new Matrix4x4[bones * 2];
        var skin = _skin.AsSpan(0, bones);
        renderer.ComputeSkinMatrices(skin);
        var source = mesh.Vertices;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        if (_posedVertices.Length < source.Length)
        {
            _posedVertices = new Vector3[source.Length * 2];
            _posedNormals = new Vector3[source.Length * 2];
        }
        for (var v = 0; v < source.Length; v++)
        {
            var m = v < weights.Length ? weights[v].Blend(skin) : Matrix4x4.Identity;
            _posedVertices[v] = Vector3.Transform(source[v], m);
            _posedNormals[v] = v < normals.Length ? Vector3.TransformNormal(normals[v], m) : Vector3.UnitY;
        }
        gpu.UpdateShape(_posedVertices.AsSpan(0, source.Length), _posedNormals.AsSpan(0, source.Length));
    }

    /// <summary>Sprites as textured quads in their object's x-y plane, seen from both sides.</summary>
    private void DrawSprites()
    {
        var list = _list.Sprites;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_alphaCut.Shader);
        for (var i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            var sprite = renderer.Sprite!;
            var bounds = renderer.LocalBounds;
            var (uvMin, uvMax) = sprite.UvRect;
            if (renderer.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
            if (renderer.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            var min = bounds.Min;
            var max = bounds.Max;
            var tint = renderer.Color;
            if (renderer.SharedMaterial != null) tint *= renderer.SharedMaterial.Color;
            var (r, g, b, a) = tint.ToBytes();
            Rlgl.SetTexture(_resources.Texture(sprite.Texture).Id);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(r, g, b, a);
            SpriteVertex(toWorld, min.X, min.Y, uvMin.X, uvMin.Y);
            SpriteVertex(toWorld, max.X, min.Y, uvMax.X, uvMin.Y);
            SpriteVertex(toWorld, max.X, max.Y, uvMax.X, uvMax.Y);
            SpriteVertex(toWorld, min.X, max.Y, uvMin.X, uvMax.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        _stats.Count();
    }

    private static void SpriteVertex(in Matrix4x4 toWorld, float x, float y, float u, float v)
    {
        var p = RayConvert.Point(Vector3.Transform(new Vector3(x, y, 0f), toWorld));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>World texts: the font's glyphs laid in the object's x-y plane, a line <see cref="TextMesh.CharacterSize"/> high.</summary>
    private void DrawTexts()
    {
        var list = _list.Texts;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_alphaCut.Shader);
        var size = _font.BaseSize;
        var spacing = UiFont.Spacing(size);
        for (var i = 0; i < list.Count; i++)
        {
            var text = list[i];
            fixed (byte* utf8 = _utf8.Encode(text.Text))
            {
                var extent = Raylib.MeasureTextEx(_font.Font, (sbyte*)utf8, size, spacing);
                var scale = text.CharacterSize / size;
                // Glyph space runs right and down in pixels; the object's plane runs right and up in world units. raylib
                // lays 2D glyphs at a depth of its own, so glyph z is flattened away.
                var layout = Matrix4x4.CreateTranslation(-extent.X * 0.5f, -extent.Y * 0.5f, 0f) * Matrix4x4.CreateScale(scale, -scale, 0f);
                var toWorld = text.Transform.LocalToWorldMatrix;
                Rlgl.PushMatrix();
                if (text.OutlineColor.a > 0f)
                {
                    Rlgl.MultMatrixf(RayConvert.Transform(layout * toWorld));
                    var rim = RayConvert.Color(text.OutlineColor);
                    var o = size * 0.06f;
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(_font.Font, (sbyte*)utf8, new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o), size, spacing, rim);
                    }
                    Rlgl.PopMatrix();
                    Rlgl.PushMatrix();
                }
                // Letters a hair in front of their rim, towards the reader, so depth testing keeps them on top.
                Rlgl.MultMatrixf(RayConvert.Transform(layout * Matrix4x4.CreateTranslation(0f, 0f, -0.01f) * toWorld));
                Raylib.DrawTextEx(_font.Font, (sbyte*)utf8, Vector2.Zero, size, spacing, RayConvert.Color(text.Color));
                Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        _stats.Count();
    }

    private void DrawParticles(Scene scene, Camera3D view, Platform.Camera camera)
    {
        var systems = scene.Particles.Systems;
        var up = RayConvert.Point(camera.Transform.Up);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0 || (camera.CullingMask & (1 << system.SceneObject.Layer)) == 0) continue;
            if (_particles.Length < system.ParticleCount) _particles = new Particle[system.ParticleCount * 2];
            var count = system.GetParticles(_particles);
            var material = system.Material;
            var texture = material?.MainTexture != null ? _resources.Texture(material.MainTexture) : _resources.ParticleSpot;
            var tint = material?.Color ?? PColor.White;
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            for (var i = 0; i < count; i++)
            {
                ref readonly var p = ref _particles[i];
                var size = p.StartSize;
                var position = RayConvert.Point(system.ToWorld(p.Position));
                Raylib.DrawBillboardPro(view, texture, source, position, up, new Vector2(size), new Vector2(size * 0.5f), p.Rotation,
                    RayConvert.Color(system.GetCurrentColor(p) * tint));
            }
            _stats.Count();
        }
    }

    private void DrawDebugLines(GraphicsDevice graphics)
    {
        var lines = graphics.DebugLines.Live;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib.DrawLine3D(RayConvert.Point(line.From), RayConvert.Point(line.To), RayConvert.Color(line.Color));
        }
        if (lines.Count > 0) _stats.Count();
    }

    private static PColor Opaque(PColor c) => new(c.r, c.g, c.b, 1f);

    public void Dispose()
    {
        _single.Dispose();
        _instanced.Dispose();
        _impostor.Dispose();
        _alphaCut.Dispose();
    }
}
