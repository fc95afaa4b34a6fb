using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Opaque meshes gathered by what they share (mesh, edges, rims, sheen, style) so each group goes to the
/// driver in one instanced call: a board of cubes is a handful of calls instead of one per cube, which matters
/// most on a software driver, where every call costs tens of microseconds. A group of one is drawn on its own.
/// Within a group the copies go nearest first, and whatever lies under the rest (the ground) in a last pass, so a
/// software rasteriser, which skips shading wherever the depth test already fails, shades each pixel about once.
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
        public float[] Orders = new float[16];
        public int Count;
        public uint Buffer;
        public int BufferCapacity;
        public uint LateBuffer;
        public int LateBufferCapacity;

        public bool Matches(MeshKind mesh, bool coarse, Vector4 edge, float edgeWidth, float bevel, float shininess, SurfaceStyle style) =>
            Mesh == mesh && Coarse == coarse && Edge == edge && EdgeWidth == edgeWidth && Bevel == bevel && Shininess == shininess && Style == style;
    }

    private readonly List<Group> _groups = new();
    private int _used;

    public void Dispose()
    {
        foreach (var g in _groups)
        {
            if (g.Buffer != 0) Rlgl.UnloadVertexBuffer(g.Buffer);
            if (g.LateBuffer != 0) Rlgl.UnloadVertexBuffer(g.LateBuffer);
        }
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
    /// <param name="order">Where it comes among its group's copies, smallest first; at or above <see cref="LateOrder"/>,
    /// in the last pass (see <see cref="Plan"/>).</param>
    public void Add(MeshKind mesh, bool coarse, Matrix4x4 world, Tintfall.Engine.Color color, Vector3 size, Vector4 emission, Vector4 edge,
        float edgeWidth, float bevel, float shininess, SurfaceStyle style, float order = 0f)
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
        if (group.Count == group.Instances.Length)
        {
            Array.Resize(ref group.Instances, group.Count * 2);
            Array.Resize(ref group.Orders, group.Count * 2);
        }
        group.Orders[group.Count] = order;
        // An affine transform's last column (row-vector layout) is always 0 0 0 1; the instanced shader reads the
        // colour there.
        world.M14 = color.R;
        world.M24 = color.G;
        world.M34 = color.B;
        group.Instances[group.Count++] = new MeshInstance { Transform = world, Emission = emission };
    }

    /// <summary>An order at or above this puts a copy in the last pass, after every group's other copies.</summary>
    public const float LateOrder = 1e7f;

    /// <summary>Copies <see cref="First"/> to <see cref="First"/> + <see cref="Count"/> of a group, sorted, drawn in one call.</summary>
    internal readonly record struct Run(int Group, int First, int Count, bool Late);

    private readonly List<Run> _runs = new(), _late = new();

    /// <summary>The copies of a group as they stand (sorted once <see cref="Plan"/> has run).</summary>
    internal ReadOnlySpan<MeshInstance> Copies(int group) => _groups[group].Instances.AsSpan(0, _groups[group].Count);

    /// <summary>
    /// Sorts each group's copies by their order and lists the calls that draw them: first every group's copies below
    /// <see cref="LateOrder"/>, group by group, then the groups' last-pass copies, the group whose first such copy comes
    /// soonest first. A depth test leaves the picture as it is whatever the order; the order decides how much is
    /// shaded only to be covered.
    /// </summary>
    internal void Plan(List<Run> runs)
    {
        runs.Clear();
        _late.Clear();
        for (int i = 0; i < _used; i++)
        {
            var g = _groups[i];
            Array.Sort(g.Orders, g.Instances, 0, g.Count);
            int split = g.Count;
            while (split > 0 && g.Orders[split - 1] >= LateOrder) split--;
            if (split > 0) runs.Add(new Run(i, 0, split, false));
            if (split == g.Count) continue;
            // Few groups have any: kept in order as they come.
            int at = _late.Count;
            while (at > 0 && g.Orders[split] < FirstOrder(_late[at - 1])) at--;
            _late.Insert(at, new Run(i, split, g.Count - split, true));
        }
        runs.AddRange(_late);
    }

    private float FirstOrder(Run run) => _groups[run.Group].Orders[run.First];

    public void Draw(LitShader lit, MeshLibrary meshes)
    {
        Plan(_runs);
        foreach (var run in _runs)
        {
            var g = _groups[run.Group];
            if (run.Late) Draw(lit, meshes, g, run.First, run.Count, ref g.LateBuffer, ref g.LateBufferCapacity);
            else Draw(lit, meshes, g, run.First, run.Count, ref g.Buffer, ref g.BufferCapacity);
        }
    }

    /// <param name="buffer">The buffer the copies go to: a group's last-pass copies have one of their own, so the
    /// driver never has to finish a call before the buffer it reads is written again.</param>
    private static void Draw(LitShader lit, MeshLibrary meshes, Group g, int first, int count, ref uint buffer, ref int capacity)
    {
        // A group of several keeps to the instanced program even for a run of one, so it looks as it always did.
        if (g.Count == 1)
        {
            var world = g.Instances[first].Transform;
            var color = new Tintfall.Engine.Color(world.M14, world.M24, world.M34);
            world.M14 = world.M24 = world.M34 = 0;
            lit.SetSurface(color.ToRaylib(), g.Instances[first].Emission, g.Edge, g.EdgeWidth, g.Bevel, g.Size, g.Shininess, g.Style, g.Mesh == MeshKind.Cube);
            // raylib multiplies column vectors; System.Numerics rows. Same matrix, transposed storage.
            Raylib.DrawMesh(meshes.Get(g.Mesh, g.Coarse), lit.Material, Matrix4x4.Transpose(world));
            return;
        }
        lit.SetGroup(g.Edge, g.EdgeWidth, g.Bevel, g.Shininess, g.Style, g.Mesh == MeshKind.Cube);
        fixed (MeshInstance* instances = g.Instances)
            lit.DrawInstanced(meshes.Get(g.Mesh, g.Coarse), instances + first, count, ref buffer, ref capacity);
    }
}
