using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Primitive meshes the desktop renderer knows how to draw.</summary>
public enum MeshKind { Cube, Sphere, Cylinder, Cone, Plane, Capsule, Torus }

/// <summary>
/// Surface of a drawn mesh. Each renderer owns its own material instance, so changing one cube's colour never
/// changes another's.
/// </summary>
public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>Added light, 0 for a plain lit surface; used for glows and highlights.</summary>
    public Color Emission = Color.Clear;
    /// <summary>Draw the mesh's edges in this colour (alpha 0 for none).</summary>
    public Color EdgeColor = Color.Clear;
    /// <summary>A named look the renderer draws, one of <see cref="LookNames"/>; null for the plain material.</summary>
    public string? Look;
    /// <summary>Free float parameters of a look (shine phases, outline widths).</summary>
    public readonly Dictionary<string, float> Floats = new();

    public Material Clone()
    {
        var m = new Material { Color = Color, Emission = Emission, EdgeColor = EdgeColor, Look = Look };
        foreach (var kv in Floats) m.Floats[kv.Key] = kv.Value;
        return m;
    }
}

/// <summary>Draws a primitive mesh at the object's transform, scaled by <see cref="Size"/>.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh = MeshKind.Cube;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Material Material = new();
    public bool CastShadow = true;
    /// <summary>Draw order among transparent meshes; higher draws later.</summary>
    public int SortOrder;
}

/// <summary>A flat image in the world (coin marks, icons), facing the camera.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The picture, one of <see cref="SpriteNames.World"/>.</summary>
    public string Sprite = SpriteNames.Circle;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public int SortOrder;
}

/// <summary>Leaves a fading ribbon behind the object; the renderer reads <see cref="Points"/>.</summary>
public sealed class TrailRenderer : Component, ILateUpdatable
{
    private readonly Vector3[] _points = new Vector3[64];
    private readonly float[] _ages = new float[64];
    private int _start, _count;

    public float Lifetime = 0.3f;
    public float StartWidth = 0.3f;
    public float EndWidth = 0f;
    public Color Color = Color.White;
    public bool Emitting = true;
    public float MinVertexDistance = 0.05f;

    public int PointCount => _count;
    public Vector3 GetPoint(int i) => _points[(_start + i) % _points.Length];
    public float GetAge(int i) => _ages[(_start + i) % _points.Length];

    void ILateUpdatable.LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (int i = 0; i < _count; i++) _ages[(_start + i) % _ages.Length] += dt;
        while (_count > 0 && GetAge(0) > Lifetime)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.Distance(GetPoint(_count - 1), p) < MinVertexDistance) return;
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        var idx = (_start + _count) % _points.Length;
        _points[idx] = p;
        _ages[idx] = 0;
        _count++;
    }
}

/// <summary>What kind of picture the camera clears to.</summary>
public enum CameraClear { SolidColor, Gradient }

/// <summary>A perspective camera; the renderer draws the scene from the main camera (tagged <see cref="MainTag"/>).</summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera a scene is seen through.</summary>
    public const string MainTag = "MainCamera";

    public Color Background = new(0.2f, 0.25f, 0.35f);
    public Color BackgroundBottom = new(0.1f, 0.12f, 0.2f);
    public CameraClear Clear = CameraClear.Gradient;
    public float FieldOfView = 50f;
    public float Near = 0.1f;
    public float Far = 500f;
    public bool Orthographic;
    public float OrthographicSize = 5f;

    /// <summary>Screen size the projection uses; the scene manager's screen when not set.</summary>
    public IScreen? Screen;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>Screen pixels (x right, y up from the bottom) of a world point; z is the distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Screen ?? Scene.Host.Platform.Screen;
        float w = screen.Width, h = screen.Height;
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(w / h));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1) * 0.5f * w, (ndc.Y + 1) * 0.5f * h, depth);
    }
}

/// <summary>The scene's sun: one directional light plus ambient.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    public Color Color = Color.White;
    public Color Ambient = new(0.45f, 0.45f, 0.5f);
}
