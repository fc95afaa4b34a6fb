using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// A label's outline in one pass: each glyph of the run once, from the face's <see cref="OutlineAtlas"/>, with a
/// shader that keeps the pixels within the outline's thickness of the glyph. Glyphs are placed as raylib places
/// them when it draws the run's text, so the outline sits exactly around the letters drawn over it.
/// </summary>
public sealed class TextOutline : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float thickness;
        out vec4 finalColor;

        void main()
        {
            // Texels from the glyph's edge, and how many texels a pixel spans, for a smooth outer edge.
            float dist = (1.0 - texture(texture0, fragTexCoord).r) * SPREAD;
            float pixel = max(fwidth(dist), 0.001);
            float cover = clamp((thickness - dist) / pixel + 0.5, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover);
        }
        """;

    private readonly int _thickness;

    public TextOutline()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment.Replace("SPREAD", OutlineAtlas.Spread.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _thickness = Raylib.GetShaderLocation(Shader, "thickness");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>
    /// Eight copies of a text stacked round it at the outline's width (what an outline used to be drawn with)
    /// build up their colour where they overlap; the one pass gives that built-up colour at once.
    /// </summary>
    public static float StackedAlpha(float alpha) => 1f - MathF.Pow(1f - Math.Clamp(alpha, 0f, 1f), 3f);

    /// <summary>
    /// Draws the outline, <paramref name="width"/> pixels wide, of <paramref name="text"/> as raylib would place the
    /// text at <paramref name="position"/>; raylib's default shader is current after it.
    /// </summary>
    public unsafe void Draw(Font font, OutlineFace face, string text, Vector2 position, float fontSize, float spacing, float width,
        Color color)
    {
        float scale = fontSize / font.BaseSize;
        float thickness = MathF.Min(width / scale, OutlineAtlas.Spread - 1f);
        // The quad reaches past the glyph by the outline and a pixel for its soft edge, within the cell's room.
        float reach = MathF.Min(OutlineAtlas.Spread, MathF.Ceiling(thickness + 1f / scale + 1f));
        Raylib.BeginShaderMode(Shader);
        Raylib.SetShaderValue(Shader, _thickness, thickness, ShaderUniformDataType.Float);
        var texture = face.Texture;
        float tw = texture.Width, th = texture.Height;
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int codepoint = rune.Value;
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t' && index < face.Glyphs.Length)
            {
                // The cell is in the outline atlas's texels, a Scale-th of the font's: the reach is in the font's.
                var cell = face.Glyphs[index];
                float left = position.X + x + (glyph.OffsetX - reach) * scale, top = position.Y + (glyph.OffsetY - reach) * scale;
                float right = left + (cell.Width * OutlineAtlas.Scale + 2f * reach) * scale;
                float bottom = top + (cell.Height * OutlineAtlas.Scale + 2f * reach) * scale;
                float room = reach / OutlineAtlas.Scale;
                float u0 = (cell.X - room) / tw, v0 = (cell.Y - room) / th;
                float u1 = (cell.X + cell.Width + room) / tw, v1 = (cell.Y + cell.Height + room) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(right, top);
                Rlgl.End();
            }
            x += (glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
