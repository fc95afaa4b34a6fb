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
/// The one lighting every mesh is drawn with: a soft directional sun over a sky-and-bounce ambient, a broad sheen
/// with a small sharp highlight, a rim of sky light, rounded-off rims and optional crisp edge lines on boxes
/// (both measured in world units, so a wide slab gets the same rim as a small cube), emission, a soft shoulder
/// for bright values, and distance fog toward the background colour.
///
/// It comes as two kinds of program sharing one fragment stage: one draws a single mesh from raylib's model
/// matrix and colour, the other draws many copies of a mesh in one call, each copy's colour carried in the spare
/// bottom row of its transform and its glow beside it (<see cref="MeshInstance"/>), so copies that pulse out of
/// step still share a call. Each comes twice, for plain surfaces and for the other styles. Uniforms are only sent
/// when their value changes, since a software driver pays for each call.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 meshSize;
        uniform vec4 emission;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 objectPosition;
        out vec3 objectNormal;
        flat out vec4 tintColor;
        flat out vec3 objectSize;
        flat out mat3 normalMatrix;
        flat out vec4 glow;
        void main()
        {
            glow = emission;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            normalMatrix = mat3(matNormal);
            fragNormal = normalize(normalMatrix * vertexNormal);
            objectPosition = vertexPosition;
            objectNormal = vertexNormal;
            tintColor = colDiffuse;
            objectSize = meshSize;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceEmission;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 objectPosition;
        out vec3 objectNormal;
        flat out vec4 tintColor;
        flat out vec3 objectSize;
        flat out mat3 normalMatrix;
        flat out vec4 glow;
        void main()
        {
            glow = instanceEmission;
            mat4 model = instanceTransform;
            // The bottom row of an affine transform is spare: it carries this copy's colour.
            tintColor = vec4(model[0][3], model[1][3], model[2][3], 1.0);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(model);
            normalMatrix = transpose(inverse(linear));
            objectSize = vec3(length(linear[0]), length(linear[1]), length(linear[2]));
            fragPosition = world.xyz;
            fragNormal = normalize(normalMatrix * vertexNormal);
            objectPosition = vertexPosition;
            objectNormal = vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 objectPosition;
        in vec3 objectNormal;
        flat in vec4 tintColor;
        flat in vec3 objectSize;
        flat in mat3 normalMatrix;
        flat in vec4 glow;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec4 edgeColor;
        uniform float edgeWidth;
        uniform float bevel;
        uniform float shininess;
        STYLE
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
            float edge = 1e6;
            vec4 tint = tintColor;
        #ifdef PLAIN
            // A box's rims are rounded off in the lighting alone: near an edge the normal leans out toward the
            // neighbouring face, so top rims catch the sun and lower rims fall into shade. Worked out without a
            // branch (a software rasteriser pays for both sides of one): only the axes the face runs along
            // lean, and a surface without a bevel leans nowhere.
            // Selected, not blended: a blend with the far value would round the distances off.
            bvec3 along = lessThan(abs(objectNormal), vec3(0.5));
            vec3 inside = max((0.5 - abs(objectPosition)) * objectSize, 0.0);
            vec3 lean = mix(vec3(0.0), sign(objectPosition) * (1.0 - smoothstep(0.0, max(bevel, 1e-6), inside)), along);
            vec3 distances = mix(vec3(1e6), inside, along);
            bool bevelled = bevel > 0.0;
            if (!bevelled) lean = vec3(0.0);
            edge = bevelled ? min(distances.x, min(distances.y, distances.z)) : 1e6;
            vec3 n = normalize(normalMatrix * (objectNormal + lean * 1.3));
        #else
            vec3 n = normalize(fragNormal);
            if (style > 2.5)
            {
                // A streak of speed: unlit, fading from full at its root to nothing at its tip.
                float along = clamp(objectPosition.y, 0.0, 1.0);
                float fade = (1.0 - along) * (1.0 - along);
                vec3 core = mix(tint.rgb, vec3(1.0), 0.35 * (1.0 - along));
                finalColor = vec4(core + glow.rgb * glow.a, tint.a * fade);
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
                n = normalize(normalMatrix * bent);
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
                n = normalize(normalMatrix * bent);
            }
        #endif
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDirection;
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
            float nh2 = nh * nh, nh4 = nh2 * nh2, nh8 = nh4 * nh4, nh16 = nh8 * nh8, nh32 = nh16 * nh16, nh128 = nh32 * nh32 * nh32 * nh32;
            float spec = (nh16 * nh8 * 0.18 + nh128 * nh32 * 0.55) * shininess;
            float away = (1.0 - ndv) * (1.0 - ndv);
            float rim = away * away * 0.35;
            color += lightColor * spec + skyColor * rim * (0.4 + 0.6 * max(n.y, 0.0));

            if (edgeWidth > 0.0 && edge < 1e5)
            {
                float aa = fwidth(edge) * 1.2;
                float line = 1.0 - smoothstep(edgeWidth - aa, edgeWidth + aa, edge);
                color = mix(color, edgeColor.rgb * mix(vec3(1.0), base, 0.35), line * edgeColor.a);
            }

            color += glow.rgb * glow.a;
            // A soft shoulder instead of a hard clip keeps glows and highlights from flattening to white.
            vec3 over = max(color - 0.82, 0.0);
            // 1 - exp(-x) through a short series under a fraction: within a 255th of it, at a fraction of the cost.
            vec3 x = over / 0.18;
            color = min(color, 0.82) + 0.18 * (1.0 - 1.0 / (1.0 + x * (1.0 + x * (0.5 + x * (1.0 / 6.0)))));
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, tint.a);
        }
        """;

    /// <summary>
    /// The fragment stage for plain surfaces, with the style fixed so the compiler drops the other styles' work: a
    /// software rasteriser runs both sides of a branch for every pixel, even when a uniform decides it.
    /// </summary>
    private static readonly string PlainFragment = Fragment.Replace("STYLE", "#define PLAIN\n        const float style = 0.0;");

    /// <summary>The fragment stage for the other styles (rainbow, metal, streak), chosen by a uniform.</summary>
    private static readonly string StyledFragment = Fragment.Replace("STYLE", "uniform float style;");

    private enum U { LightDirection, LightColor, Sky, Ground, View, FogColor, FogRange, Time, Emission, EdgeColor, EdgeWidth, Bevel, Shininess, Style, MeshSize, Count }

    private static readonly string[] UniformNames =
        ["lightDirection", "lightColor", "skyColor", "groundColor", "viewPosition", "fogColor", "fogRange", "time", "emission", "edgeColor", "edgeWidth", "bevel", "shininess", "style", "meshSize"];

    /// <summary>One linked program with its material, uniform locations and the last value sent to each.</summary>
    private sealed class Program
    {
        public Material Material;
        private readonly Shader _shader;
        private readonly int[] _locations = new int[(int)U.Count];
        private readonly Vector4[] _sent = new Vector4[(int)U.Count];
        private readonly bool[] _known = new bool[(int)U.Count];

        public Program(string vertex, string fragment)
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            IsValid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
            for (int i = 0; i < _locations.Length; i++) _locations[i] = Raylib.GetShaderLocation(_shader, UniformNames[i]);
            Mvp = Raylib.GetShaderLocation(_shader, "mvp");
            InstanceTransform = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            InstanceEmission = Raylib.GetShaderLocationAttrib(_shader, "instanceEmission");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        public bool IsValid { get; }
        public uint Id => _shader.Id;
        public int Mvp { get; }
        public int InstanceTransform { get; }
        public int InstanceEmission { get; }
        public bool CanInstance => IsValid && Mvp >= 0 && InstanceTransform >= 0 && InstanceEmission >= 0;

        public void Set(U uniform, Vector4 value, ShaderUniformDataType type)
        {
            int i = (int)uniform;
            if (_locations[i] < 0 || (_known[i] && _sent[i] == value)) return;
            _sent[i] = value;
            _known[i] = true;
            Raylib.SetShaderValue(_shader, _locations[i], value, type);
        }

        public void Set(U uniform, float value) => Set(uniform, new Vector4(value, 0, 0, 0), ShaderUniformDataType.Float);
        public void Set(U uniform, Vector2 value) => Set(uniform, new Vector4(value, 0, 0), ShaderUniformDataType.Vec2);
        public void Set(U uniform, Vector3 value) => Set(uniform, new Vector4(value, 0), ShaderUniformDataType.Vec3);
        public void Set(U uniform, Vector4 value) => Set(uniform, value, ShaderUniformDataType.Vec4);

        public void Dispose()
        {
            Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadShader(_shader);
        }
    }

    // Plain first, then styled; see PlainFragment.
    private readonly Program[] _single;
    private readonly Program[] _instanced;
    private Program _surface, _group;

    private const int GlFloat = 0x1406;

    public LitShader()
    {
        _single = [new Program(SingleVertex, PlainFragment), new Program(SingleVertex, StyledFragment)];
        _instanced = [new Program(InstancedVertex, PlainFragment), new Program(InstancedVertex, StyledFragment)];
        _surface = _single[0];
        _group = _instanced[0];
    }

    /// <summary>False when the driver rejected the shader; raylib then draws with its plain default one.</summary>
    public bool IsValid => _single[0].IsValid && _single[1].IsValid;

    /// <summary>Whether many copies of a mesh can be drawn in one call.</summary>
    public bool CanInstance => IsValid && _instanced[0].CanInstance && _instanced[1].CanInstance;

    /// <summary>The material for one mesh at a time, as <see cref="SetSurface"/> last set it up.</summary>
    public Material Material => _surface.Material;

    /// <summary>The lighting's fixed inputs for this frame, given to every program.</summary>
    /// <param name="lightDirection">Where the light travels.</param>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 view, Vector3 fogColor, Vector2 fogRange, float time)
    {
        foreach (var p in _single) SetScene(p, lightDirection, lightColor, sky, ground, view, fogColor, fogRange, time);
        foreach (var p in _instanced) SetScene(p, lightDirection, lightColor, sky, ground, view, fogColor, fogRange, time);
    }

    private static void SetScene(Program p, Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 view, Vector3 fogColor,
        Vector2 fogRange, float time)
    {
        p.Set(U.Time, time);
        p.Set(U.LightDirection, lightDirection);
        p.Set(U.LightColor, lightColor);
        p.Set(U.Sky, sky);
        p.Set(U.Ground, ground);
        p.Set(U.View, view);
        p.Set(U.FogColor, fogColor);
        p.Set(U.FogRange, fogRange);
    }

    /// <summary>Everything about the next single mesh but its transform.</summary>
    public void SetSurface(Raylib_cs.Color color, Vector4 emission, Vector4 edgeColor, float edgeWidth, float bevel, Vector3 objectSize,
        float shininess, SurfaceStyle style = SurfaceStyle.Plain)
    {
        _surface = _single[style == SurfaceStyle.Plain ? 0 : 1];
        _surface.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _surface.Set(U.MeshSize, objectSize);
        _surface.Set(U.Emission, emission);
        SetLook(_surface, edgeColor, edgeWidth, bevel, shininess, style);
    }

    /// <summary>What the copies of the next instanced draw share; each copy's colour, size and glow come with it.</summary>
    public void SetGroup(Vector4 edgeColor, float edgeWidth, float bevel, float shininess, SurfaceStyle style)
    {
        _group = _instanced[style == SurfaceStyle.Plain ? 0 : 1];
        SetLook(_group, edgeColor, edgeWidth, bevel, shininess, style);
    }

    private static void SetLook(Program p, Vector4 edgeColor, float edgeWidth, float bevel, float shininess, SurfaceStyle style)
    {
        p.Set(U.Style, (float)style);
        p.Set(U.Bevel, bevel);
        p.Set(U.EdgeColor, edgeColor);
        p.Set(U.EdgeWidth, edgeWidth);
        p.Set(U.Shininess, shininess);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh, as set up by <see cref="SetGroup"/>. The copies go into
    /// a buffer the caller keeps from frame to frame (raylib's own instanced draw makes and deletes one per call,
    /// and a software driver stalls on deleting a buffer it has not finished drawing from).
    /// </summary>
    public void DrawInstanced(Mesh mesh, MeshInstance* instances, int count, ref uint buffer, ref int capacity)
    {
        if (count <= 0) return;
        Rlgl.DrawRenderBatchActive();
        var program = _group;
        Rlgl.EnableShader(program.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(program.Mvp, mvp);
        Rlgl.EnableVertexArray(mesh.VaoId);
        int stride = sizeof(MeshInstance);
        if (buffer == 0 || capacity < count)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(count, Math.Max(capacity * 2, 16));
            buffer = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        }
        Rlgl.UpdateVertexBuffer(buffer, instances, count * stride, 0);
        for (uint i = 0; i < 4; i++) EnableInstanceAttribute((uint)program.InstanceTransform + i, stride, (int)i * 16);
        EnableInstanceAttribute((uint)program.InstanceEmission, stride, MeshInstance.EmissionOffset);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's vertex array is shared with single draws, which must not see the per-copy attributes.
        for (uint i = 0; i < 4; i++) DisableInstanceAttribute((uint)program.InstanceTransform + i);
        DisableInstanceAttribute((uint)program.InstanceEmission);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static void EnableInstanceAttribute(uint location, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private static void DisableInstanceAttribute(uint location)
    {
        Rlgl.SetVertexAttributeDivisor(location, 0);
        Rlgl.DisableVertexAttribute(location);
    }

    public void Dispose()
    {
        foreach (var p in _single) p.Dispose();
        foreach (var p in _instanced) p.Dispose();
    }
}

/// <summary>One copy of a mesh in an instanced draw, as the instanced program reads it.</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
public struct MeshInstance
{
    public const int EmissionOffset = 64;

    /// <summary>The copy's transform (System.Numerics row-vector layout, which in memory is the column-major array
    /// the shader reads), its colour in the spare last column.</summary>
    public Matrix4x4 Transform;

    /// <summary>Glow colour, and its strength in w.</summary>
    public Vector4 Emission;
}
