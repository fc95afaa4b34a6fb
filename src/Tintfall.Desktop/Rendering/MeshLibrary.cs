using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// One shared mesh per primitive kind, each spanning one unit so a renderer's Size is its extent. Built once at
/// start-up; every renderer draws the same mesh with its own transform and colour. The round kinds come twice:
/// finely divided, and coarse for things small on screen (see <see cref="CoarseBelowPixels"/>), whose outline then
/// strays from the true curve by under half a pixel either way. The box comes twice too: its faces in one piece, and
/// cut into squares for a box wide in the view (see <see cref="WideAtDistance"/>), whose corners alone would carry
/// its lighting too far.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Below this radius on screen, in pixels, a round mesh is drawn coarse. The coarse divisions keep the chord
    /// of a curve at that radius within half a pixel of the curve: a software driver sets up every triangle on the
    /// drawing thread, and a small orb or coin does not need a few hundred of them.
    /// </summary>
    public const float CoarseBelowPixels = 20f;

    /// <summary>
    /// A box whose longest side is more than this share of its distance from the eye is drawn with its faces cut
    /// into squares: across it the fog, the sheen and the sky's rim change too much to be carried from its corners.
    /// </summary>
    public const float WideAtDistance = 0.5f;

    /// <summary>Whether a box of this size, centred here, is wide as seen from <paramref name="eye"/> (see <see cref="WideAtDistance"/>).</summary>
    public static bool IsWide(Vector3 size, Vector3 center, Vector3 eye) =>
        MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > WideAtDistance * Vector3.Distance(center, eye);

    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly Mesh[] _coarse = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly Matrix4x4[] _pivots = new Matrix4x4[Enum.GetValues<MeshKind>().Length];

    public MeshLibrary()
    {
        Add(MeshKind.Cube, MeshShapes.Box(3), Matrix4x4.Identity, MeshShapes.Box(1));
        // Tessellated for the size things have on a phone-shaped window, and indexed (see MeshShapes).
        Add(MeshKind.Sphere, MeshShapes.Sphere(12, 20), Matrix4x4.Identity, MeshShapes.Sphere(9, 14));
        // raylib builds cylinders and cones standing on y = 0; centre them like the other shapes.
        Add(MeshKind.Cylinder, MeshShapes.Cylinder(24), Matrix4x4.CreateTranslation(0, -0.5f, 0), MeshShapes.Cylinder(14));
        Add(MeshKind.Cone, MeshShapes.Cylinder(18, topRadius: 0f), Matrix4x4.CreateTranslation(0, -0.5f, 0), MeshShapes.Cylinder(14, topRadius: 0f));
        Add(MeshKind.Plane, Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        // No capsule generator: a stretched sphere reads the same at game sizes.
        Add(MeshKind.Capsule, MeshShapes.Sphere(12, 20), Matrix4x4.Identity, MeshShapes.Sphere(9, 14));
        // At the coarse size the tube is a few pixels thick: 8 sides are enough around it.
        Add(MeshKind.Torus, MeshShapes.Torus(24, 10), Matrix4x4.Identity, MeshShapes.Torus(14, 8));
    }

    /// <param name="coarse">The coarse mesh, for something small on screen; kinds without one give their only mesh.</param>
    public Mesh Get(MeshKind kind, bool coarse = false) => coarse && _coarse[(int)kind].VertexCount > 0 ? _coarse[(int)kind] : _meshes[(int)kind];

    /// <summary>The correction that brings the raw mesh into the unit box around the origin.</summary>
    public Matrix4x4 Pivot(MeshKind kind) => _pivots[(int)kind];

    private void Add(MeshKind kind, Mesh mesh, Matrix4x4 pivot, Mesh coarse = default)
    {
        _meshes[(int)kind] = mesh;
        _coarse[(int)kind] = coarse;
        _pivots[(int)kind] = pivot;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var m in _coarse)
            if (m.VertexCount > 0) Raylib.UnloadMesh(m);
    }
}
