using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Opaque meshes gathered by what they share (mesh, edges, rims, sheen, style) so each group goes to the
/// driver in one instanced call: a board of cubes is a handful of calls instead of one per cube, which matters
/// most on a software driver, where every call costs tens of microseconds. A group of one is drawn on its own.
/// The groups and their transform arrays are kept from frame to frame, so steady frames allocate nothing.
/// </summary>
public sealed unsafe class MeshBatches : IDisposable
{
    private sealed class Group
    {
        public MeshKind Mesh;
        public bool Coarse;
        public Vector4 Edge;
        public float EdgeWidth;
        public float Bevel;
        public float Shininess;
        public SurfaceStyle Style;
        public Vector3 Size;
        public MeshInstance[] Instances = new MeshInstance[16];
        public int Count;
        public uint Buffer;
        public int BufferCapacity;

        public bool Matches(MeshKind mesh, bool coarse, Vector4 edge, float edgeWidth, float bevel, float shininess, SurfaceStyle style) =>
            Mesh == mesh && Coarse == coarse && Edge == edge && EdgeWidth == edgeWidth && Bevel == bevel && Shininess == shininess && Style == style;
    }

    private readonly List<Group> _groups = new();
    private int _used;

    public void Dispose()
    {
        foreach (var g in _groups)
            if (g.Buffer != 0) Rlgl.UnloadVertexBuffer(g.Buffer);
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
    /// <param name="coarse">Whether to draw it with the kind's coarse mesh (see <see cref="MeshLibrary.CoarseBelowPixels"/>).</param>
    public void Add(MeshKind mesh, bool coarse, Matrix4x4 world, Tintfall.Engine.Color color, Vector3 size, Vector4 emission, Vector4 edge,
        float edgeWidth, float bevel, float shininess, SurfaceStyle style)
    {
        Group? group = null;
        for (int i = 0; i < _used; i++)
        {
            if (!_groups[i].Matches(mesh, coarse, edge, edgeWidth, bevel, shininess, style)) continue;
            group = _groups[i];
            break;
        }
        if (group is null)
        {
            if (_used == _groups.Count) _groups.Add(new Group());
            group = _groups[_used++];
            group.Mesh = mesh;
            group.Coarse = coarse;
            group.Edge = edge;
            group.EdgeWidth = edgeWidth;
            group.Bevel = bevel;
            group.Shininess = shininess;
            group.Style = style;
            group.Size = size;
        }
        if (group.Count == group.Instances.Length) Array.Resize(ref group.Instances, group.Count * 2);
        // An affine transform's last column (row-vector layout) is always 0 0 0 1; the instanced shader reads the
        // colour there.
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        group.Instances[group.Count++] = new MeshInstance { Transform = world, Emission = emission };
    }

    public void Draw(LitShader lit, MeshLibrary meshes)
    {
        for (int i = 0; i < _used; i++)
        {
            var g = _groups[i];
            if (g.Count == 1)
            {
                var world = g.Instances[0].Transform;
                var color = new Tintfall.Engine.Color(world.M14, world.M24, world.M34);
                world.M14 = world.M24 = world.M34 = 0;
                lit.SetSurface(color.ToRaylib(), g.Instances[0].Emission, g.Edge, g.EdgeWidth, g.Bevel, g.Size, g.Shininess, g.Style, g.Mesh == MeshKind.Cube);
                // raylib multiplies column vectors; System.Numerics rows. Same matrix, transposed storage.
                Raylib.DrawMesh(meshes.Get(g.Mesh, g.Coarse), lit.Material, Matrix4x4.Transpose(world));
                continue;
            }
            lit.SetGroup(g.Edge, g.EdgeWidth, g.Bevel, g.Shininess, g.Style, g.Mesh == MeshKind.Cube);
            fixed (MeshInstance* instances = g.Instances)
                lit.DrawInstanced(meshes.Get(g.Mesh, g.Coarse), instances, g.Count, ref g.Buffer, ref g.BufferCapacity);
        }
    }
}
