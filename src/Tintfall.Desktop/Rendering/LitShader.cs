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
/// step still share a call. Each comes three times: for plain boxes, for other plain surfaces, and for the other
/// styles. Uniforms are only sent when their value changes, since a software driver pays for each call.
///
/// A plain box is lit at its corners rather than at each pixel (see <see cref="BoxLighting"/>): its faces are
/// flat, so only the rims and the edge line change across a face, and a software rasteriser pays for every
/// instruction of the fragment stage on every pixel it covers.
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

    /// <summary>
    /// What every lit program reads of the scene's light, view, box edges and fog, and the soft shoulder that ends
    /// each: written once for the per-pixel programs and the boxes lit at their corners, which must agree.
    /// </summary>
    private const string LightUniforms = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec4 edgeColor;
        uniform float edgeWidth;
        uniform float bevel;
        uniform float shininess;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        // A soft shoulder instead of a hard clip keeps glows and highlights from flattening to white: 1 - exp(-x)
        // through a short series under a fraction, within a 255th of it at a fraction of the cost.
        vec3 shoulder(vec3 color)
        {
            vec3 x = max(color - 0.82, 0.0) / 0.18;
            return min(color, 0.82) + 0.18 * (1.0 - 1.0 / (1.0 + x * (1.0 + x * (0.5 + x * (1.0 / 6.0)))));
        }
        """;

    /// <summary>
    /// The lighting of a plain box, worked out per corner for the vertex stages of <see cref="BoxFragment"/>. A face's
    /// lighting is the same all over but for the foot-to-top shading, the view and the fog, which change slowly and
    /// are carried across the face; the rims change fast, but only with how far the normal leans toward the
    /// neighbouring face. So each corner also works out, for each of the face's two axes, the finished colour with
    /// the normal leaning half and all the way toward the neighbour on its side, as a curve in how far it leans,
    /// and the fragment stage only measures how close the pixel is to each edge. The colours are finished here
    /// (glow, soft shoulder, fog), with the shoulder's bend up a side face put back as a curve; only the sharp sheen,
    /// which can glint where two rims meet, is left to each pixel, from dot products worked out here.
    /// </summary>
    private const string BoxLighting = """
        LIGHT_UNIFORMS
        out vec2 facePos;
        flat out vec2 faceHalf;
        flat out vec2 edgeLine;
        out vec3 shade;
        out vec3 rimUA;
        out vec3 rimUB;
        out vec3 rimVA;
        out vec3 rimVB;
        flat out vec3 lineShade;
        flat out float alpha;
        out vec3 corner;
        flat out vec3 sag;
        flat out vec2 sagAlong;
        out vec3 towardHalfway;
        flat out vec3 lengths;
        flat out vec3 sheen;

        vec3 toLight;
        vec3 toEye;
        vec3 halfway;
        vec3 base;
        vec3 added;
        float fog;

        // How a surface facing along bent is lit, but for its sheen (the fragment stage adds that): its colour is
        // the painted colour times what this returns, plus lift.
        vec3 lit(vec3 bent, out vec3 lift)
        {
            vec3 n = normalize(bent);
            float ndl = dot(n, toLight);
            float ndv = max(dot(n, toEye), 0.0);
            // Soft wrapped sun: the terminator is gentle, as on painted plastic rather than on a moon.
            float diffuse = smoothstep(-0.35, 1.0, ndl);
            // Sky from above, a darker bounce from below, so even the unlit side keeps its shape.
            vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float away = (1.0 - ndv) * (1.0 - ndv);
            float rim = away * away * 0.35;
            lift = skyColor * rim * (0.4 + 0.6 * max(n.y, 0.0));
            return hemi * 0.85 + lightColor * diffuse * 0.8;
        }

        vec3 lit(vec3 bent)
        {
            vec3 lift;
            vec3 scale = lit(bent, lift);
            return base * scale + lift;
        }

        vec3 finish(vec3 color)
        {
            return mix(shoulder(color + added), fogColor, fog);
        }

        // position and normal: the corner in the mesh's own space; whole: 1 on a face in one piece, 0 on one cut into
        // squares; world: where the corner is; size: the box's extent.
        void lightBox(vec3 position, vec3 normal, float whole, vec3 world, mat3 normalMatrix, vec4 tint, vec3 size, vec4 glow)
        {
            toLight = -lightDirection;
            vec3 eye = viewPosition - world;
            float far = length(eye);
            toEye = eye / max(far, 1e-6);
            halfway = normalize(toLight + toEye);
            fog = clamp((far - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog *= fog;
            added = glow.rgb * glow.a;
            // Painted toys catch more sky at the top than at the foot.
            base = tint.rgb * (0.8 + 0.26 * clamp(position.y + 0.5, 0.0, 1.0));
            alpha = tint.a;

            // The face's two axes, and the side of each this corner is on.
            vec3 facing = abs(normal);
            vec3 u = facing.x > 0.5 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            vec3 v = facing.z > 0.5 ? vec3(0.0, 1.0, 0.0) : vec3(0.0, 0.0, 1.0);
            vec2 along = vec2(dot(position, u), dot(position, v));
            vec2 extent = vec2(dot(size, u), dot(size, v));
            float perBevel = 1.0 / max(bevel, 1e-6);
            facePos = along * extent * perBevel;
            faceHalf = 0.5 * extent * perBevel;
            vec2 side = vec2(along.x >= 0.0 ? 1.0 : -1.0, along.y >= 0.0 ? 1.0 : -1.0);

            vec3 n = normalMatrix * normal;
            vec3 leanU = normalMatrix * (u * side.x * 1.3);
            vec3 leanV = normalMatrix * (v * side.y * 1.3);
            // For the sheen: how the face's normal and its two leans point toward the halfway vector, and how long
            // each is (they are square to each other, so the bent normal's length comes from theirs).
            vec3 towardU = normalMatrix * (u * 1.3), towardV = normalMatrix * (v * 1.3);
            towardHalfway = vec3(dot(n, halfway), dot(towardU, halfway), dot(towardV, halfway));
            lengths = vec3(dot(n, n), dot(towardU, towardU), dot(towardV, towardV));
            sheen = lightColor * shininess * (1.0 - fog);
            vec3 lift;
            vec3 scale = lit(n, lift);
            vec3 still = finish(base * scale + lift);
            shade = still;
            // Up a side face the colour climbs from foot to top, and the soft shoulder bends that climb: carried
            // straight across, a bright face would sag in the middle. The bend is put back as a curve over the face.
            // The same at every corner of the face, so it is not carried.
            vec2 rising = vec2(u.y, v.y);
            sagAlong = rising / faceHalf;
            vec3 middle = finish(tint.rgb * (0.8 + 0.26 * 0.5) * scale + lift);
            vec3 opposite = finish(tint.rgb * (0.8 + 0.26 * clamp(0.5 - position.y, 0.0, 1.0)) * scale + lift);
            // (On a face cut into squares each square bends too little to matter.)
            sag = (middle - 0.5 * (still + opposite)) * (rising.x + rising.y) * whole;
            // Through the colours leaning none, half and all the way: c(w) = still + w * a + w * w * b.
            vec3 fullU = finish(lit(n + leanU)) - still, halfU = finish(lit(n + 0.5 * leanU)) - still;
            vec3 fullV = finish(lit(n + leanV)) - still, halfV = finish(lit(n + 0.5 * leanV)) - still;
            rimUA = 4.0 * halfU - fullU;
            rimUB = 2.0 * fullU - 4.0 * halfU;
            rimVA = 4.0 * halfV - fullV;
            rimVB = 2.0 * fullV - 4.0 * halfV;
            // Where two rims meet the normal leans both ways at once, which lights it less than the two rims added.
            corner = finish(lit(n + leanU + leanV)) - still - fullU - fullV;

            // The line is mostly its own colour: what little of the face shows through is taken at one corner.
            lineShade = finish(edgeColor.rgb * mix(vec3(1.0), base, 0.35));
            // A box without rims has no edge line either.
            edgeLine = vec2(edgeWidth * perBevel, edgeWidth > 0.0 && bevel > 0.0 ? edgeColor.a : 0.0);
        }
        """;

    private const string BoxSingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 meshSize;
        uniform vec4 emission;
        LIGHTING
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            lightBox(vertexPosition, vertexNormal, vertexTexCoord.x, world, mat3(matNormal), colDiffuse, meshSize, emission);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BoxInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        in vec4 instanceEmission;
        uniform mat4 mvp;
        LIGHTING
        void main()
        {
            mat4 model = instanceTransform;
            // The bottom row of an affine transform is spare: it carries this copy's colour.
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], 1.0);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(model);
            vec3 size = vec3(length(linear[0]), length(linear[1]), length(linear[2]));
            lightBox(vertexPosition, vertexNormal, vertexTexCoord.x, world.xyz, transpose(inverse(linear)), tint, size, instanceEmission);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A plain box's pixel: the corners' colours carried across the face, bent toward each rim's colour by how
    /// close the pixel is to that edge (a rim rounded off in the lighting: top rims catch the sun, lower ones fall
    /// into shade), and the crisp edge line, measured in world units so a wide slab gets the same rim as a cube.
    /// No branch: a software rasteriser pays for both sides of one.
    /// </summary>
    private const string BoxFragment = """
        #version 330
        in vec2 facePos;
        flat in vec2 faceHalf;
        flat in vec2 edgeLine;
        in vec3 shade;
        in vec3 rimUA;
        in vec3 rimUB;
        in vec3 rimVA;
        in vec3 rimVB;
        flat in vec3 lineShade;
        flat in float alpha;
        in vec3 corner;
        flat in vec3 sag;
        flat in vec2 sagAlong;
        in vec3 towardHalfway;
        flat in vec3 lengths;
        flat in vec3 sheen;
        out vec4 finalColor;
        void main()
        {
            // How far in from the nearest edge along each axis, in rim widths; the rim leans in as it nears 0.
            vec2 inside = max(faceHalf - abs(facePos), 0.0);
            vec2 t = min(inside, 1.0);
            vec2 w = 1.0 - t * t * (3.0 - 2.0 * t);
            vec3 color = shade + w.x * (rimUA + w.x * rimUB) + w.y * (rimVA + w.y * rimVB) + (w.x * w.y) * corner;
            float edge = min(inside.x, inside.y);
            float aa = fwidth(edge) * 1.2;
            float line = 1.0 - smoothstep(edgeLine.x - aa, edgeLine.x + aa, edge);
            float up = dot(facePos, sagAlong);
            color += sag * (1.0 - up * up);
            // The sheen is sharp, and where the rims meet it can glint: it is worked out here from the leaning normal,
            // and added with as much room as the soft shoulder leaves above the colour (its slope there).
            vec2 lean = w * sign(facePos);
            float nh = max(towardHalfway.x + dot(lean, towardHalfway.yz), 0.0) * inversesqrt(lengths.x + dot(lean * lean, lengths.yz));
            float nh2 = nh * nh, nh4 = nh2 * nh2, nh8 = nh4 * nh4, nh16 = nh8 * nh8, nh32 = nh16 * nh16, nh128 = nh32 * nh32 * nh32 * nh32;
            vec3 room = clamp((1.0 - color) * (1.0 / 0.18), 0.0, 1.0);
            color += sheen * room * (nh16 * nh8 * 0.18 + nh128 * nh32 * 0.55);
            finalColor = vec4(mix(color, lineShade, line * edgeLine.y), alpha);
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
        LIGHT_UNIFORMS
        STYLE
        uniform float time;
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
            // Boxes have a program of their own; nothing else drawn plain has rims.
            vec3 n = normalize(fragNormal);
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
            color = shoulder(color);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, tint.a);
        }
        """;

    /// <summary>The per-corner lighting of boxes, with the shared uniforms and shoulder in place.</summary>
    private static readonly string BoxLit = BoxLighting.Replace("LIGHT_UNIFORMS", LightUniforms);

    /// <summary>
    /// The fragment stage for plain surfaces other than boxes, with the style fixed so the compiler drops the other
    /// styles' work: a software rasteriser runs both sides of a branch for every pixel, even when a uniform decides it.
    /// </summary>
    private static readonly string PlainFragment = Fragment.Replace("LIGHT_UNIFORMS", LightUniforms).Replace("STYLE", "#define PLAIN\n        const float style = 0.0;");

    /// <summary>The fragment stage for the other styles (rainbow, metal, streak), chosen by a uniform.</summary>
    private static readonly string StyledFragment = Fragment.Replace("LIGHT_UNIFORMS", LightUniforms).Replace("STYLE", "uniform float style;");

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

    // Plain, styled, then plain boxes; see PlainFragment and BoxFragment.
    private readonly Program[] _single;
    private readonly Program[] _instanced;
    private Program _surface, _group;

    private const int GlFloat = 0x1406;

    public LitShader()
    {
        _single = [new Program(SingleVertex, PlainFragment), new Program(SingleVertex, StyledFragment),
            new Program(BoxSingleVertex.Replace("LIGHTING", BoxLit), BoxFragment)];
        _instanced = [new Program(InstancedVertex, PlainFragment), new Program(InstancedVertex, StyledFragment),
            new Program(BoxInstancedVertex.Replace("LIGHTING", BoxLit), BoxFragment)];
        _surface = _single[0];
        _group = _instanced[0];
        IsValid = _single.All(p => p.IsValid);
        CanInstance = IsValid && _instanced.All(p => p.CanInstance);
    }

    /// <summary>False when the driver rejected the shader; raylib then draws with its plain default one.</summary>
    public bool IsValid { get; }

    /// <summary>Whether many copies of a mesh can be drawn in one call (asked for every mesh drawn, so worked out once).</summary>
    public bool CanInstance { get; }

    /// <summary>
    /// Whether plain boxes are lit at their corners (the default), or at every pixel by the program the other styles
    /// use: slower, and what the corner lighting is checked against.
    /// </summary>
    public bool CornerLitBoxes { get; set; } = true;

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
    /// <param name="box">Whether the mesh is the unit box, whose plain faces are lit at their corners.</param>
    public void SetSurface(Raylib_cs.Color color, Vector4 emission, Vector4 edgeColor, float edgeWidth, float bevel, Vector3 objectSize,
        float shininess, SurfaceStyle style = SurfaceStyle.Plain, bool box = false)
    {
        _surface = _single[Pick(style, box)];
        _surface.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _surface.Set(U.MeshSize, objectSize);
        _surface.Set(U.Emission, emission);
        SetLook(_surface, edgeColor, edgeWidth, bevel, shininess, style);
    }

    /// <summary>What the copies of the next instanced draw share; each copy's colour, size and glow come with it.</summary>
    /// <param name="box">Whether the mesh is the unit box, whose plain faces are lit at their corners.</param>
    public void SetGroup(Vector4 edgeColor, float edgeWidth, float bevel, float shininess, SurfaceStyle style, bool box = false)
    {
        _group = _instanced[Pick(style, box)];
        SetLook(_group, edgeColor, edgeWidth, bevel, shininess, style);
    }

    private int Pick(SurfaceStyle style, bool box) => style != SurfaceStyle.Plain ? 1 : !box ? 0 : CornerLitBoxes ? 2 : 1;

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
