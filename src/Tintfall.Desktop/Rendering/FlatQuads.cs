using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>Camera-facing and free quads through raylib's batch, for sprites, flat particles and trails.</summary>
public static class FlatQuads
{
    /// <summary>A textured quad around <paramref name="center"/>; the half extents give its size and turn.</summary>
    public static void Draw(Texture2D texture, Vector3 center, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(0, 0, center - halfRight + halfUp);
        Vertex(0, 1, center - halfRight - halfUp);
        Vertex(1, 1, center + halfRight - halfUp);
        Vertex(1, 0, center + halfRight + halfUp);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One segment of a ribbon: a quad whose two ends have their own corners and colours.</summary>
    public static void Segment(Texture2D texture, Vector3 a0, Vector3 a1, Raylib_cs.Color ca, Vector3 b0, Vector3 b1, Raylib_cs.Color cb)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Vertex(0.05f, 0.5f, a0);
        Vertex(0.95f, 0.5f, a1);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Vertex(0.95f, 0.5f, b1);
        Vertex(0.05f, 0.5f, b0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float u, float v, Vector3 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
