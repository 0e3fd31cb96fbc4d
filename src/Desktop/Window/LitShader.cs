using System.Numerics;
using Raylib_cs;

namespace SkyCrowd.Desktop;

/// <summary>
/// Our one lighting program: a directional light and ambient light over the material colour, texture and vertex colour,
/// with an unlit switch for the unlit, sprite and particle shaders. The instanced variant reads each copy's transform
/// from the <c>instanceTransform</c> attribute, which raylib's instanced drawing feeds.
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

    private readonly int _lightDir, _lightColor, _ambient, _emission, _unlit, _corners, _topLeft, _topRight, _bottomLeft, _bottomRight;
    private Material _material;

    public LitShader(bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : SingleVertex, Fragment);
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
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

    public Shader Shader { get; }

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
