using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a directional sun plus sky ambient, a soft highlight and rim, optional
/// crisp edges on boxes (measured in world units, so a wide slab gets the same border as a small cube), emission,
/// and distance fog toward the background colour.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 objectPosition;
        out vec3 objectNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            objectPosition = vertexPosition;
            objectNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 objectPosition;
        in vec3 objectNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 emission;
        uniform vec4 edgeColor;
        uniform vec3 objectSize;
        uniform float edgeWidth;
        uniform float shininess;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(-lightDirection);
            vec3 toEye = normalize(viewPosition - fragPosition);
            // Wrapped light: the terminator is soft, as in a toy rather than a moon.
            float diffuse = max((dot(n, toLight) + 0.3) / 1.3, 0.0);
            // Sky from above, a darker bounce from below: shapes read even on their unlit side.
            vec3 ambient = ambientColor * mix(0.7, 1.1, n.y * 0.5 + 0.5);
            // A faint top-to-bottom shade across each object, the way painted toys catch the sky.
            vec3 base = colDiffuse.rgb * (0.93 + 0.12 * clamp(objectPosition.y + 0.5, 0.0, 1.0));
            vec3 color = base * (ambient + lightColor * diffuse * 0.85);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 48.0) * shininess;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            color += lightColor * highlight + vec3(rim);

            if (edgeWidth > 0.0)
            {
                vec3 facing = abs(objectNormal);
                vec3 inside = (0.5 - abs(objectPosition)) * objectSize;
                float edge = 1e6;
                if (facing.x < 0.5) edge = min(edge, inside.x);
                if (facing.y < 0.5) edge = min(edge, inside.y);
                if (facing.z < 0.5) edge = min(edge, inside.z);
                float aa = fwidth(edge) * 1.2;
                float line = 1.0 - smoothstep(edgeWidth - aa, edgeWidth + aa, edge);
                float bevel = 1.0 - smoothstep(edgeWidth, edgeWidth * 3.0, edge);
                color += bevel * (1.0 - line) * 0.10;
                color = mix(color, edgeColor.rgb, line * edgeColor.a);
            }

            color += emission.rgb * emission.a;
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambientColor, _viewPosition, _emission, _edgeColor,
        _objectSize, _edgeWidth, _shininess, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _edgeColor = Raylib.GetShaderLocation(Shader, "edgeColor");
        _objectSize = Raylib.GetShaderLocation(Shader, "objectSize");
        _edgeWidth = Raylib.GetShaderLocation(Shader, "edgeWidth");
        _shininess = Raylib.GetShaderLocation(Shader, "shininess");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>False when the driver rejected the shader; raylib then draws with its plain default one.</summary>
    public bool IsValid { get; }
    public Material Material;

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 view, Vector3 fogColor, Vector2 fogRange)
    {
        Set(_lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Set(_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Set(_ambientColor, ambient, ShaderUniformDataType.Vec3);
        Set(_viewPosition, view, ShaderUniformDataType.Vec3);
        Set(_fogColor, fogColor, ShaderUniformDataType.Vec3);
        Set(_fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Raylib_cs.Color color, Vector4 emission, Vector4 edgeColor, float edgeWidth, Vector3 objectSize, float shininess)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Set(_emission, emission, ShaderUniformDataType.Vec4);
        Set(_edgeColor, edgeColor, ShaderUniformDataType.Vec4);
        Set(_edgeWidth, edgeWidth, ShaderUniformDataType.Float);
        Set(_objectSize, objectSize, ShaderUniformDataType.Vec3);
        Set(_shininess, shininess, ShaderUniformDataType.Float);
    }

    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, type);
    }

    public void Dispose()
    {
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadShader(Shader);
    }
}
