using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>How the lit shader treats a surface beyond its colours.</summary>
public enum SurfaceStyle
{
    Plain = 0,
    /// <summary>Rainbow slices turning about the object's axis.</summary>
    Rainbow = 1,
    /// <summary>Polished metal; a cylinder's caps get a coin's raised rim and middle.</summary>
    Metal = 2,
    /// <summary>Unlit, fading along the object's height: a streak of speed.</summary>
    Streak = 3,
}

/// <summary>
/// The one shader every mesh is drawn with: a soft directional sun over a sky-and-bounce ambient, a broad sheen
/// with a small sharp highlight, a rim of sky light, rounded-off rims and optional crisp edge lines on boxes
/// (both measured in world units, so a wide slab gets the same rim as a small cube), emission, a soft shoulder
/// for bright values, and distance fog toward the background colour.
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
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec4 emission;
        uniform vec4 edgeColor;
        uniform vec3 objectSize;
        uniform float edgeWidth;
        uniform float bevel;
        uniform float shininess;
        uniform float style;
        uniform float time;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        const float TAU = 6.2831853;

        vec3 hue(float h)
        {
            vec3 k = clamp(abs(fract(h + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0) - 1.0, 0.0, 1.0);
            return mix(vec3(1.0), k, 0.72);
        }

        // Slope of a coin's relief at radius r (0 centre, 1 edge): a raised rim and a raised middle.
        float coinSlope(float r)
        {
            float rise = 1.0 - smoothstep(0.0, 0.05, abs(r - 0.80));
            float rimFall = 1.0 - smoothstep(0.0, 0.04, abs(r - 0.97));
            float middleFall = 1.0 - smoothstep(0.0, 0.04, abs(r - 0.52));
            return 2.2 * (rise - rimFall - middleFall);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float edge = 1e6;
            vec4 tint = colDiffuse;

            if (style > 2.5)
            {
                // A streak of speed: unlit, fading from full at its root to nothing at its tip.
                float along = clamp(objectPosition.y, 0.0, 1.0);
                float fade = (1.0 - along) * (1.0 - along);
                vec3 core = mix(tint.rgb, vec3(1.0), 0.35 * (1.0 - along));
                finalColor = vec4(core + emission.rgb * emission.a, tint.a * fade);
                return;
            }
            if (style > 0.5 && style < 1.5)
            {
                // Rainbow slices around the object's own axis, turning with time, like a beach ball.
                float angle = atan(objectPosition.y, objectPosition.x) / TAU;
                tint.rgb = hue(floor((angle + time * 0.25) * 6.0) / 6.0 + objectPosition.z * 0.15);
            }
            if (style > 1.5 && abs(objectNormal.y) > 0.5)
            {
                // The face of a coin: the relief leans the normal in and out across the rings.
                vec2 radial = objectPosition.xz / 0.5;
                float r = length(radial);
                vec2 dir = r > 1e-4 ? radial / r : vec2(0.0);
                float slope = coinSlope(r);
                vec3 bent = vec3(-dir.x * slope, 1.0, -dir.y * slope) * vec3(1.0, sign(objectNormal.y), 1.0);
                n = normalize(vec3(matNormal * vec4(bent, 0.0)));
            }
            if (bevel > 0.0)
            {
                // A box's rims are rounded off in the lighting alone: near an edge the normal leans out toward
                // the neighbouring face, so top rims catch the sun and lower rims fall into shade.
                vec3 facing = abs(objectNormal);
                vec3 inside = max((0.5 - abs(objectPosition)) * objectSize, 0.0);
                vec3 lean = vec3(0.0);
                if (facing.x < 0.5) { lean.x = sign(objectPosition.x) * (1.0 - smoothstep(0.0, bevel, inside.x)); edge = min(edge, inside.x); }
                if (facing.y < 0.5) { lean.y = sign(objectPosition.y) * (1.0 - smoothstep(0.0, bevel, inside.y)); edge = min(edge, inside.y); }
                if (facing.z < 0.5) { lean.z = sign(objectPosition.z) * (1.0 - smoothstep(0.0, bevel, inside.z)); edge = min(edge, inside.z); }
                vec3 bent = objectNormal + lean * 1.3;
                n = normalize(vec3(matNormal * vec4(bent, 0.0)));
            }
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(-lightDirection);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float ndl = dot(n, toLight);
            float ndv = max(dot(n, toEye), 0.0);

            // Soft wrapped sun: the terminator is gentle, as on painted plastic rather than on a moon.
            float diffuse = smoothstep(-0.35, 1.0, ndl);
            // Sky from above, a darker bounce from below, so even the unlit side keeps its shape.
            vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            // Painted toys catch more sky at the top than at the foot.
            float foot = clamp(objectPosition.y + 0.5, 0.0, 1.0);
            vec3 base = tint.rgb * (0.8 + 0.26 * foot);
            vec3 color = base * (hemi * 0.85 + lightColor * diffuse * 0.8);

            if (style > 1.5)
            {
                // Polished metal: the colour comes from what the surface mirrors, a bright sky over a dark floor.
                vec3 mirrored = reflect(-toEye, n);
                float env = mix(0.62, 1.5, smoothstep(-0.25, 0.55, mirrored.y + mirrored.x * 0.3));
                color = base * (env * 0.85 + diffuse * 0.3) * lightColor;
            }
            vec3 h = normalize(toLight + toEye);
            float nh = max(dot(n, h), 0.0);
            float spec = (pow(nh, 24.0) * 0.18 + pow(nh, 160.0) * 0.55) * shininess;
            float rim = pow(1.0 - ndv, 4.0) * 0.35;
            color += lightColor * spec + skyColor * rim * (0.4 + 0.6 * max(n.y, 0.0));

            if (edgeWidth > 0.0 && edge < 1e5)
            {
                float aa = fwidth(edge) * 1.2;
                float line = 1.0 - smoothstep(edgeWidth - aa, edgeWidth + aa, edge);
                color = mix(color, edgeColor.rgb * mix(vec3(1.0), base, 0.35), line * edgeColor.a);
            }

            color += emission.rgb * emission.a;
            // A soft shoulder instead of a hard clip keeps glows and highlights from flattening to white.
            vec3 over = max(color - 0.82, 0.0);
            color = min(color, 0.82) + 0.18 * (1.0 - exp(-over / 0.18));
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    private readonly int _lightDirection, _lightColor, _skyColor, _groundColor, _viewPosition, _emission, _edgeColor,
        _objectSize, _edgeWidth, _bevel, _shininess, _style, _time, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _edgeColor = Raylib.GetShaderLocation(Shader, "edgeColor");
        _objectSize = Raylib.GetShaderLocation(Shader, "objectSize");
        _edgeWidth = Raylib.GetShaderLocation(Shader, "edgeWidth");
        _bevel = Raylib.GetShaderLocation(Shader, "bevel");
        _shininess = Raylib.GetShaderLocation(Shader, "shininess");
        _style = Raylib.GetShaderLocation(Shader, "style");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>False when the driver rejected the shader; raylib then draws with its plain default one.</summary>
    public bool IsValid { get; }
    public Material Material;

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 view, Vector3 fogColor, Vector2 fogRange, float time)
    {
        Set(_time, time, ShaderUniformDataType.Float);
        Set(_lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Set(_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Set(_skyColor, sky, ShaderUniformDataType.Vec3);
        Set(_groundColor, ground, ShaderUniformDataType.Vec3);
        Set(_viewPosition, view, ShaderUniformDataType.Vec3);
        Set(_fogColor, fogColor, ShaderUniformDataType.Vec3);
        Set(_fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Raylib_cs.Color color, Vector4 emission, Vector4 edgeColor, float edgeWidth, float bevel, Vector3 objectSize,
        float shininess, SurfaceStyle style = SurfaceStyle.Plain)
    {
        Set(_style, (float)style, ShaderUniformDataType.Float);
        Set(_bevel, bevel, ShaderUniformDataType.Float);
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
