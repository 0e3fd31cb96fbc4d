using System.Numerics;
using Raylib_cs;

namespace SkyCrowd.Desktop;

/// <summary>
/// Our one lighting program: a directional light and ambient light over the material colour, texture and vertex colour,
/// with an unlit switch for the unlit, sprite and particle shaders. The instanced variant reads each copy's transform
/// from the <c>instanceTransform</c> attribute, which raylib's instanced drawing feeds; the impostor variant poses each
/// vertex by its part's matrix, taken from uniform rows.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform float corners;
        uniform vec4 cornerTopLeft;
        uniform vec4 cornerTopRight;
        uniform vec4 cornerBottomLeft;
        uniform vec4 cornerBottomRight;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec4 gradient = mix(mix(cornerBottomLeft, cornerBottomRight, fragTexCoord.x), mix(cornerTopLeft, cornerTopRight, fragTexCoord.x), fragTexCoord.y);
            texel = mix(texel, gradient * colDiffuse, corners);
            if (texel.a < 0.01) discard;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = texel.rgb * (ambient + lightColor * diffuse) + emission;
            finalColor = vec4(mix(lit, texel.rgb, unlit), texel.a);
        }
        """;

    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Part rows the impostor program holds per draw: well inside what OpenGL 3.3 desktop devices give a vertex program.</summary>
    public const int ImpostorRows = 2048;

    /// <summary>
    /// A far figure: each vertex follows its part, whose matrix the vertex's second texture coordinate picks out of the
    /// copy's rows of <c>parts</c> (three rows of the affine matrix per part). Uniform rows rather than a texture: the
    /// software renderer reads a texture in a vertex program several times slower.
    /// </summary>
    private static readonly string ImpostorVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform int partCount;
        uniform vec4 parts[{{ImpostorRows}}];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            int row = (gl_InstanceID * partCount + int(vertexTexCoord2.x + 0.5)) * 3;
            vec4 x = parts[row], y = parts[row + 1], z = parts[row + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(dot(x.xyz, vertexNormal), dot(y.xyz, vertexNormal), dot(z.xyz, vertexNormal));
            gl_Position = mvp * vec4(dot(x, p), dot(y, p), dot(z, p), 1.0);
        }
        """;

    private readonly int _parts, _partCount;
    private readonly int _lightDir, _lightColor, _ambient, _emission, _unlit, _corners, _topLeft, _topRight, _bottomLeft, _bottomRight;
    private Material _material;

    public LitShader(bool instanced) : this(instanced ? InstancedVertex : SingleVertex)
    {
    }

    private LitShader(string vertex)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (vertex == InstancedVertex) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _parts = Raylib.GetShaderLocation(shader, "parts");
        _partCount = Raylib.GetShaderLocation(shader, "partCount");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _corners = Raylib.GetShaderLocation(shader, "corners");
        _topLeft = Raylib.GetShaderLocation(shader, "cornerTopLeft");
        _topRight = Raylib.GetShaderLocation(shader, "cornerTopRight");
        _bottomLeft = Raylib.GetShaderLocation(shader, "cornerBottomLeft");
        _bottomRight = Raylib.GetShaderLocation(shader, "cornerBottomRight");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        Shader = shader;
    }

    /// <summary>The program for far figures drawn through <see cref="DrawImpostors"/>.</summary>
    public static LitShader ForImpostors() => new(ImpostorVertex);

    public Shader Shader { get; }

    /// <summary>Whether this is a built impostor program: a device that cannot hold its rows gets raylib's default one.</summary>
    public bool DrawsImpostors => _parts >= 0;

    /// <summary>
    /// Draws <paramref name="copies"/> copies of <paramref name="mesh"/> with the current surface, each posed by its
    /// <paramref name="partCount"/> parts' rows in <paramref name="rows"/> (at most <see cref="ImpostorRows"/>), in one
    /// instanced draw straight through rlgl: no buffer is made per draw.
    /// </summary>
    public void DrawImpostors(in Raylib_cs.Mesh mesh, ReadOnlySpan<Vector4> rows, int partCount, int copies)
    {
        var locs = Shader.Locs;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var albedo = _material.Maps[(int)MaterialMapIndex.Albedo];
        var color = new Vector4(albedo.Color.R, albedo.Color.G, albedo.Color.B, albedo.Color.A) / 255f;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &color, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(albedo.Texture.Id);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_partCount, &partCount, (int)ShaderUniformDataType.Int, 1);
        fixed (Vector4* data = rows) Rlgl.SetUniform(_parts, data, (int)ShaderUniformDataType.Vec4, rows.Length);
        if (Rlgl.EnableVertexArray(mesh.VaoId))
        {
            if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, copies);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, copies);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The material raylib draws with; its diffuse map carries the colour and texture of the current draw.</summary>
    public ref Material Material => ref _material;

    /// <summary>The light of the camera about to draw, in raylib's coordinates.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets colour, texture, emission and the unlit switch for the next draws.</summary>
    public void SetSurface(Raylib_cs.Color color, Texture2D texture, Vector3 emission, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Colours the surface by the four corner colours of <paramref name="material"/> across its texture coordinates
    /// (a background quad), or switches that off when the material has none.
    /// </summary>
    public void SetCorners(Platform.Material material)
    {
        var on = material.Vectors.ContainsKey("_TopLeftColor");
        Raylib.SetShaderValue(Shader, _corners, on ? 1f : 0f, ShaderUniformDataType.Float);
        if (!on) return;
        Raylib.SetShaderValue(Shader, _topLeft, material.GetVector("_TopLeftColor"), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _topRight, material.GetVector("_TopRightColor"), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _bottomLeft, material.GetVector("_BottomLeftColor"), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _bottomRight, material.GetVector("_BottomRightColor"), ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The material's maps were allocated by raylib; the shader is ours and goes with it.
        Raylib.UnloadMaterial(_material);
    }
}
