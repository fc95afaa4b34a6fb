using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Opaque meshes gathered by what they share (mesh, edges, rims, sheen, style) so each group goes to the driver
/// in one call. A software driver pays tens of microseconds for every call and for every copy of an instanced
/// call, whatever its size, but little for a few more vertices; so the copies of a group in view are written out
/// one after another into one vertex stream, each vertex carrying its copy's transform, colour and glow, and drawn
/// at once. Copies outside the view are left out. Groups and their arrays are kept from frame to frame, so steady
/// frames allocate nothing.
/// </summary>
public sealed unsafe class MeshBatches : IDisposable
{
    /// <summary>A draw indexes its vertices with 16 bits.</summary>
    private const int MaxVertices = ushort.MaxValue + 1;

    private sealed class Group
    {
        public MeshKind Mesh;
        public Vector4 Edge;
        public float EdgeWidth;
        public float Bevel;
        public float Shininess;
        public SurfaceStyle Style;
        public MeshInstance[] Instances = new MeshInstance[16];
        public int Count;
        public int Capacity;
        public CopyVertex[] Vertices = [];
        public ushort[] Indices = [];
        public int IndexedCopies;
        public readonly CopyBuffers Buffers = new();

        public bool Matches(MeshKind mesh, Vector4 edge, float edgeWidth, float bevel, float shininess, SurfaceStyle style) =>
            Count < Capacity && Mesh == mesh && Edge == edge && EdgeWidth == edgeWidth && Bevel == bevel && Shininess == shininess && Style == style;
    }

    /// <summary>A primitive's own vertices, read back once from the mesh, and how far its corners reach.</summary>
    private sealed class Shape
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required ushort[] Indices;
        public float Radius;
    }

    private readonly List<Group> _groups = new();
    private readonly Shape?[] _shapes = new Shape?[Enum.GetValues<MeshKind>().Length];
    private int _used;

    public void Dispose()
    {
        foreach (var g in _groups) g.Buffers.Dispose();
        _groups.Clear();
        _used = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _used; i++) _groups[i].Count = 0;
        _used = 0;
    }

    /// <param name="world">The mesh's transform (System.Numerics row-vector layout, which in memory is the column-major
    /// array the shader reads).</param>
    public void Add(MeshLibrary meshes, MeshKind mesh, Matrix4x4 world, Tintfall.Engine.Color color, Vector4 emission, Vector4 edge,
        float edgeWidth, float bevel, float shininess, SurfaceStyle style)
    {
        Group? group = null;
        for (int i = 0; i < _used; i++)
        {
            if (!_groups[i].Matches(mesh, edge, edgeWidth, bevel, shininess, style)) continue;
            group = _groups[i];
            break;
        }
        if (group is null)
        {
            if (_used == _groups.Count) _groups.Add(new Group());
            group = _groups[_used++];
            group.Mesh = mesh;
            group.Edge = edge;
            group.EdgeWidth = edgeWidth;
            group.Bevel = bevel;
            group.Shininess = shininess;
            group.Style = style;
            group.Capacity = MaxVertices / Math.Max(1, ShapeOf(meshes, mesh).Positions.Length);
        }
        if (group.Count == group.Instances.Length) Array.Resize(ref group.Instances, group.Count * 2);
        // An affine transform's last column (row-vector layout) is always 0 0 0 1; the shader reads the colour there.
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        group.Instances[group.Count++] = new MeshInstance { Transform = world, Emission = emission };
    }

    /// <summary>Draws every group's copies that may be in <paramref name="volume"/>.</summary>
    public void Draw(LitShader lit, MeshLibrary meshes, in ViewVolume volume)
    {
        for (int i = 0; i < _used; i++)
        {
            var g = _groups[i];
            var shape = ShapeOf(meshes, g.Mesh);
            int perCopy = shape.Positions.Length;
            if (g.Vertices.Length < g.Count * perCopy) Array.Resize(ref g.Vertices, Math.Max(g.Count * perCopy, g.Vertices.Length * 2));
            int copies = 0;
            for (int c = 0; c < g.Count; c++)
            {
                ref readonly var copy = ref g.Instances[c];
                if (!volume.MayShow(copy.Transform.Translation, shape.Radius * LargestScale(copy.Transform))) continue;
                var vertices = g.Vertices.AsSpan(copies * perCopy, perCopy);
                for (int v = 0; v < perCopy; v++)
                    vertices[v] = new CopyVertex { Position = shape.Positions[v], Normal = shape.Normals[v], Transform = copy.Transform, Emission = copy.Emission };
                copies++;
            }
            if (copies == 0) continue;
            bool indicesChanged = copies > g.IndexedCopies;
            if (indicesChanged) IndexCopies(g, shape, copies);
            lit.SetGroup(g.Edge, g.EdgeWidth, g.Bevel, g.Shininess, g.Style);
            fixed (CopyVertex* vertices = g.Vertices)
            fixed (ushort* indices = g.Indices)
                lit.DrawCopies(g.Buffers, vertices, copies * perCopy, indices, copies * shape.Indices.Length, g.IndexedCopies * shape.Indices.Length,
                    indicesChanged);
        }
    }

    /// <summary>The index list for at least <paramref name="copies"/> copies (the same for any frame, so kept).</summary>
    private static void IndexCopies(Group g, Shape shape, int copies)
    {
        int capacity = Math.Min(g.Capacity, Math.Max(copies, g.IndexedCopies * 2));
        int perCopy = shape.Positions.Length, indices = shape.Indices.Length;
        g.Indices = new ushort[capacity * indices];
        for (int c = 0; c < capacity; c++)
        for (int k = 0; k < indices; k++)
            g.Indices[c * indices + k] = (ushort)(shape.Indices[k] + c * perCopy);
        g.IndexedCopies = capacity;
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private Shape ShapeOf(MeshLibrary meshes, MeshKind kind) => _shapes[(int)kind] ??= ReadShape(meshes.Get(kind));

    private static Shape ReadShape(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var shape = new Shape
        {
            Positions = new Vector3[n],
            Normals = new Vector3[n],
            Indices = new ushort[mesh.Indices != null ? mesh.TriangleCount * 3 : n],
        };
        for (int v = 0; v < n; v++)
        {
            shape.Positions[v] = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[v * 3 + 1], mesh.Vertices[v * 3 + 2]);
            shape.Normals[v] = mesh.Normals != null ? new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]) : Vector3.UnitY;
            shape.Radius = MathF.Max(shape.Radius, shape.Positions[v].Length());
        }
        for (int k = 0; k < shape.Indices.Length; k++) shape.Indices[k] = mesh.Indices != null ? mesh.Indices[k] : (ushort)k;
        return shape;
    }
}
