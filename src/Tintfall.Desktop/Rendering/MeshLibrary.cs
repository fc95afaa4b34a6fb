using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// One shared mesh per primitive kind, each spanning one unit so a renderer's Size is its extent. Built once at
/// start-up; every renderer draws the same mesh with its own transform and colour.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly Matrix4x4[] _pivots = new Matrix4x4[Enum.GetValues<MeshKind>().Length];

    public MeshLibrary()
    {
        Add(MeshKind.Cube, Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        // Tessellated for the size things have on a phone-shaped window, and indexed (see MeshShapes).
        Add(MeshKind.Sphere, MeshShapes.Sphere(12, 20), Matrix4x4.Identity);
        // raylib builds cylinders and cones standing on y = 0; centre them like the other shapes.
        Add(MeshKind.Cylinder, MeshShapes.Cylinder(24), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Add(MeshKind.Cone, MeshShapes.Cylinder(18, topRadius: 0f), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Add(MeshKind.Plane, Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        // No capsule generator: a stretched sphere reads the same at game sizes.
        Add(MeshKind.Capsule, MeshShapes.Sphere(12, 20), Matrix4x4.Identity);
        Add(MeshKind.Torus, MeshShapes.Torus(24, 10), Matrix4x4.Identity);
    }

    public Mesh Get(MeshKind kind) => _meshes[(int)kind];

    /// <summary>The correction that brings the raw mesh into the unit box around the origin.</summary>
    public Matrix4x4 Pivot(MeshKind kind) => _pivots[(int)kind];

    private void Add(MeshKind kind, Mesh mesh, Matrix4x4 pivot)
    {
        _meshes[(int)kind] = mesh;
        _pivots[(int)kind] = pivot;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
