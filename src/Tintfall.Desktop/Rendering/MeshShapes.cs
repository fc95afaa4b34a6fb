using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// Indexed primitive meshes. raylib's own generators store every triangle's three corners apart, so a sphere's
/// shared corners are shaded six times over; with an index list each corner is shaded once, which a software
/// rasteriser (shading vertices on the main thread) feels directly. Sizes and axes match raylib's generators:
/// sphere of radius 0.5; cylinder and cone of radius 0.5 standing on y = 0 up to y = 1; torus in the xy plane
/// with a ring radius of 0.4 and a tube radius of 0.12.
/// </summary>
public static unsafe class MeshShapes
{
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> TexCoords = new();
        public readonly List<ushort> Indices = new();

        public ushort Vertex(Vector3 position, Vector3 normal, Vector2 texCoord = default)
        {
            Positions.Add(position);
            Normals.Add(normal);
            TexCoords.Add(texCoord);
            return (ushort)(Positions.Count - 1);
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>Two triangles over a quad given counter-clockwise as seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }

    /// <summary>
    /// The unit box, each face cut into <paramref name="cells"/> by <paramref name="cells"/> squares. The lit
    /// program works a plain box's light out at its corners, which holds across a face that is small in the view;
    /// a face that spans much of it (a city's ground) needs corners in between. The first texture coordinate is 1
    /// on a face in one piece and 0 on a divided one.
    /// </summary>
    public static Mesh Box(int cells)
    {
        var b = new Builder();
        var whole = new Vector2(cells == 1 ? 1f : 0f, 0f);
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face such that c x a points out of it, so quads come counter-clockwise from outside.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * n.Y : Vector3.UnitY;
            var c = Vector3.Cross(a, n);
            int first = b.Positions.Count;
            for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                b.Vertex(n * 0.5f + c * ((float)i / cells - 0.5f) + a * ((float)j / cells - 0.5f), n, whole);
            int row = cells + 1;
            for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int k = first + i * row + j;
                b.Quad(k, k + row, k + row + 1, k + 1);
            }
        }
        return Upload(b);
    }

    public static Mesh Sphere(int rings, int slices)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < slices; s++)
        {
            int a = r * row + s;
            b.Quad(a, a + 1, a + row + 1, a + row);
        }
        return Upload(b);
    }

    public static Mesh Torus(int segments, int sides, float ring = 0.4f, float tube = 0.12f)
    {
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var around = new Vector3(MathF.Cos(u), MathF.Sin(u), 0);
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = around * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                b.Vertex(around * ring + n * tube, n);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        for (int j = 0; j < sides; j++)
        {
            int a = i * row + j;
            b.Quad(a, a + row, a + row + 1, a + 1);
        }
        return Upload(b);
    }

    /// <param name="topRadius">0 for a cone.</param>
    public static Mesh Cylinder(int slices, float topRadius = 0.5f)
    {
        var b = new Builder();
        const float bottomRadius = 0.5f;
        // The side leans in as the top narrows; its normals lean up to match.
        float slope = (bottomRadius - topRadius) / 1f;
        for (int s = 0; s <= slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            b.Vertex(dir * bottomRadius, n);
            b.Vertex(dir * topRadius + Vector3.UnitY, n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(b, slices, bottomRadius, 0f, -1f);
        if (topRadius > 0f) Cap(b, slices, topRadius, 1f, 1f);
        return Upload(b);
    }

    private static void Cap(Builder b, int slices, float radius, float y, float facing)
    {
        var normal = Vector3.UnitY * facing;
        int center = b.Vertex(new Vector3(0, y, 0), normal);
        int first = b.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal);
        }
        for (int s = 0; s < slices; s++)
        {
            if (facing > 0) b.Triangle(center, first + s + 1, first + s);
            else b.Triangle(center, first + s, first + s + 1);
        }
    }

    private static Mesh Upload(Builder b)
    {
        int n = b.Positions.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = b.Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(b.Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var p = b.Positions[i];
            var q = b.Normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = b.TexCoords[i].X;
            mesh.TexCoords[i * 2 + 1] = b.TexCoords[i].Y;
        }
        for (int i = 0; i < b.Indices.Count; i++) mesh.Indices[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
