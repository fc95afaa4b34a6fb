using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// One rounded shape as the interface's shader draws it: a single quad a little larger than the shape, whose
/// pixels work out from a signed distance how much of them the shape covers. Rounded rects, pills and circles
/// are then two triangles each, whatever their radius, with smooth edges; a soft shape (a shadow) fades out
/// over <see cref="Edge"/> pixels, and a ring keeps only a band of the given thickness inside the edge.
/// </summary>
/// <param name="Quad">The quad drawn, in window pixels; its middle is the shape's.</param>
/// <param name="Half">Half the shape's width and height.</param>
/// <param name="Radius">The corners' radius, at most the shorter half.</param>
/// <param name="Edge">Above 0, a ring's thickness; below 0, the width of a soft edge; 0, a plain shape.</param>
public readonly record struct ShapeQuad(Rectangle Quad, Vector2 Half, float Radius, float Edge)
{
    /// <summary>How far the quad reaches past a hard edge: room for its anti-aliased pixels.</summary>
    public const float Margin = 1f;

    public static ShapeQuad Rounded(Rectangle rect, float radius) => Make(rect, radius, 0f, Margin);

    /// <summary>The band <paramref name="thickness"/> wide just inside the rounded rect's edge.</summary>
    public static ShapeQuad Ring(Rectangle rect, float radius, float thickness) => Make(rect, radius, MathF.Max(thickness, 0.01f), Margin);

    /// <summary>
    /// A rounded rect whose edge fades over <paramref name="softness"/> pixels, half inside and half outside
    /// the rect's outline, so that it covers the same area as the hard shape.
    /// </summary>
    public static ShapeQuad Soft(Rectangle rect, float radius, float softness)
    {
        softness = MathF.Max(softness, 1f);
        return Make(rect, radius, -softness, softness / 2f + Margin);
    }

    /// <summary>A disc of the given radius around the middle of the rect.</summary>
    public static ShapeQuad Disc(Vector2 center, float radius) =>
        Rounded(new Rectangle(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), radius);

    private static ShapeQuad Make(Rectangle rect, float radius, float edge, float margin)
    {
        var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var quad = new Rectangle(rect.X - margin, rect.Y - margin, rect.Width + 2f * margin, rect.Height + 2f * margin);
        return new ShapeQuad(quad, half, radius, edge);
    }
}

/// <summary>
/// The shader the whole interface is drawn with, and the quads of its rounded shapes. Raylib's own drawing
/// (text, icons, plain rects) passes through it unchanged: raylib leaves the vertex normal at (0, 0, 1), which
/// the shader reads as "a plain textured pixel". A shape's quad carries its position from the shape's middle in
/// the texture coordinates (their size gives the shape's), its corner radius and ring or soft edge in a normal
/// pointing away from the screen, and samples the 1 × 1 white texture, so shapes, plain rects and text stay in
/// raylib's one batch.
/// </summary>
public sealed class UiShapes : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        // Half width, half height, corner radius, width of a soft edge's fade (0: a crisp edge).
        flat out vec4 shape;
        // How far inside the edge the shape reaches: a ring's thickness, or very far.
        flat out float band;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            if (vertexNormal.z < 0.0)
            {
                // rlgl hands the normal on normalised: (radius, edge, -1) comes back as its direction.
                float radius = vertexNormal.x / -vertexNormal.z;
                float edge = vertexNormal.y / -vertexNormal.z;
                float margin = edge < 0.0 ? 1.0 - 0.5 * edge : 1.0;
                shape = vec4(abs(vertexTexCoord) - margin, radius, max(0.0, -edge));
                band = edge > 0.0 ? edge : 1e30;
            }
            else
            {
                shape = vec4(1e6, 1e6, 0.0, 0.0);
                band = 1e30;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 shape;
        flat in float band;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            // Signed distance to the rounded rect's outline, in the window's units: negative inside. A unit is a
            // pixel, or more than one on a high-density screen: edges are smoothed over one real pixel.
            vec2 q = abs(fragTexCoord) - shape.xy + shape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z;
            float pixel = max(length(vec2(dFdx(fragTexCoord.x), dFdy(fragTexCoord.x))), 1e-4);
            float cover = clamp(0.5 - d / max(pixel, shape.w), 0.0, 1.0) * clamp(0.5 + (d + band) / pixel, 0.0, 1.0);
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragColor.rgb, texel.a * fragColor.a * cover);
        }
        """;

    /// <summary>
    /// Plain colour, nothing sampled: the very pixels raylib's own program gives a plain rect (its texture is
    /// white), at about two thirds of the work for a software rasteriser, which counts over a layer the window's size.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly uint _white;
    private readonly Shader _flat;
    private readonly bool _flatIsValid;

    public UiShapes()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        _flatIsValid = Raylib.IsShaderValid(_flat) && _flat.Id != Rlgl.GetShaderIdDefault();
        _white = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// Draws large plain rects (a layer dimming the window, say) through a program that only passes their colour
    /// on, unblended where the colour is opaque, between <see cref="Begin"/> and <see cref="End"/>, which go on afterwards.
    /// </summary>
    public void DrawFlat(ReadOnlySpan<Rectangle> rects, Color color)
    {
        End();
        if (_flatIsValid) Raylib.BeginShaderMode(_flat);
        if (color.A == 255) Rlgl.DisableColorBlend();
        foreach (var r in rects)
            if (r.Width > 0 && r.Height > 0) Raylib.DrawRectangleRec(r, color);
        Rlgl.DrawRenderBatchActive();
        if (color.A == 255) Rlgl.EnableColorBlend();
        if (_flatIsValid) Raylib.EndShaderMode();
        Begin();
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>Starts drawing the interface: everything until <see cref="End"/> goes through the shader.</summary>
    public void Begin()
    {
        if (IsValid) Raylib.BeginShaderMode(Shader);
    }

    public void End()
    {
        if (IsValid) Raylib.EndShaderMode();
    }

    /// <summary>Adds the shape to raylib's batch; between <see cref="Begin"/> and <see cref="End"/> only.</summary>
    public void Draw(in ShapeQuad shape, Color color)
    {
        if (!IsValid)
        {
            DrawWithoutShader(shape, color);
            return;
        }
        var q = shape.Quad;
        float cx = q.X + q.Width / 2f, cy = q.Y + q.Height / 2f, hx = q.Width / 2f, hy = q.Height / 2f;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(shape.Radius, shape.Edge, -1f);
        Corner(cx, cy, -hx, -hy);
        Corner(cx, cy, -hx, hy);
        Corner(cx, cy, hx, hy);
        Corner(cx, cy, hx, -hy);
        Rlgl.End();
        // Raylib's drawing after this keeps the normal it finds: it must read as plain again.
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// As <see cref="Draw"/>, leaving out <paramref name="hole"/>, a part of the quad something opaque drawn next
    /// covers anyway (a card over its own soft shadow): the quad is drawn as four trapezoids around it, each with two
    /// of the quad's own corners last, where the shader reads the shape's size.
    /// </summary>
    public void DrawAround(in ShapeQuad shape, Color color, Rectangle hole)
    {
        var q = shape.Quad;
        float cx = q.X + q.Width / 2f, cy = q.Y + q.Height / 2f, hx = q.Width / 2f, hy = q.Height / 2f;
        // The hole in the quad's own coordinates, from its middle, kept strictly inside.
        float l = MathF.Max(hole.X - cx, -hx + 1f), r = MathF.Min(hole.X + hole.Width - cx, hx - 1f);
        float t = MathF.Max(hole.Y - cy, -hy + 1f), b = MathF.Min(hole.Y + hole.Height - cy, hy - 1f);
        if (!IsValid || r <= l || b <= t)
        {
            Draw(shape, color);
            return;
        }
        Rlgl.CheckRenderBatchLimit(16);
        Rlgl.SetTexture(_white);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(shape.Radius, shape.Edge, -1f);
        // Above, right of, below and left of the hole.
        Trapezoid(cx, cy, r, t, l, t, -hx, -hy, hx, -hy);
        Trapezoid(cx, cy, r, b, r, t, hx, -hy, hx, hy);
        Trapezoid(cx, cy, l, b, r, b, hx, hy, -hx, hy);
        Trapezoid(cx, cy, l, t, l, b, -hx, hy, -hx, -hy);
        Rlgl.End();
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    private static void Trapezoid(float cx, float cy, float ax, float ay, float bx, float by, float cornerX1, float cornerY1, float cornerX2, float cornerY2)
    {
        Corner(cx, cy, ax, ay);
        Corner(cx, cy, bx, by);
        Corner(cx, cy, cornerX1, cornerY1);
        Corner(cx, cy, cornerX2, cornerY2);
    }

    private static void Corner(float cx, float cy, float x, float y)
    {
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex2f(cx + x, cy + y);
    }

    /// <summary>Without the shader (a driver that cannot build it): raylib's own rounded shapes, hard-edged.</summary>
    private static void DrawWithoutShader(in ShapeQuad shape, Color color)
    {
        var q = shape.Quad;
        var rect = new Rectangle(q.X + q.Width / 2f - shape.Half.X, q.Y + q.Height / 2f - shape.Half.Y, shape.Half.X * 2f, shape.Half.Y * 2f);
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (shortest <= 0) return;
        float roundness = Math.Clamp(2f * shape.Radius / shortest, 0f, 1f);
        int segments = Math.Clamp((int)(shape.Radius / 2f), 6, 24);
        if (shape.Edge > 0)
        {
            var inner = new Rectangle(rect.X + shape.Edge / 2f, rect.Y + shape.Edge / 2f, rect.Width - shape.Edge, rect.Height - shape.Edge);
            float innerShortest = MathF.Min(inner.Width, inner.Height);
            if (innerShortest <= 0) return;
            float innerRoundness = Math.Clamp(2f * MathF.Max(0f, shape.Radius - shape.Edge / 2f) / innerShortest, 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, segments, shape.Edge, color);
        }
        else Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
        if (_flatIsValid) Raylib.UnloadShader(_flat);
    }
}
