using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tintfall.Engine;
using EngineColor = Tintfall.Engine.Color;

namespace Tintfall.Desktop;

/// <summary>
/// Draws the 3D part of a frame from the main camera: opaque meshes, then see-through meshes back to front,
/// then particles, trails and sprites, all lit or blended in one consistent look.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    private const float DefaultEdgeWidth = 0.02f;
    private const float DefaultBevel = 0.15f;

    private readonly LitShader _lit;
    private readonly MeshLibrary _meshes;
    private readonly SpriteTextures _sprites;
    private readonly List<SortItem> _blended = new();
    private readonly List<SortItem> _flat = new();
    private readonly List<MeshRenderer> _decorated = new();
    private readonly MeshBatches _batches = new();
    private CameraView _view;
    private PlayArea _area;
    /// <summary>Pixels of the picture drawn on per unit of the window's layout: below 1 at a lower render scale.</summary>
    private float _pixelsPerUnit = 1f;
    private static readonly Comparison<SortItem> BackToFront = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth);

    public WorldRenderer(LitShader lit, MeshLibrary meshes, SpriteTextures sprites)
    {
        _lit = lit;
        _meshes = meshes;
        _sprites = sprites;
    }

    /// <summary>
    /// Index leads back to the source list; in the flat pass its sign also tells which list that
    /// is.
    /// </summary>
    private struct SortItem
    {
        public int Index;
        public int Order;
        public float Depth;
    }

    /// <summary>
    /// Draws every opaque mesh on its own, in the order the lists hold them, as on a driver that cannot draw copies:
    /// for checking that the batched, sorted drawing shows the same picture.
    /// </summary>
    internal bool OneByOne { get; set; }

    /// <param name="area">The part of the window the view fills; the projection takes its shape.</param>
    /// <param name="surface">What is drawn on: the window, or a smaller picture of it.</param>
    public void Draw(in CameraView view, Tintfall.Engine.Camera camera, DrawLists lists, float time, PlayArea area, RenderSurface surface)
    {
        var light = lists.Light;
        var lightDir = light is null ? DefaultLight : Normalized(light.Direction, DefaultLight);
        var lightColor = light is null ? Vector3.One : ToVector3(light.Color);
        var ambient = light is null ? new Vector3(0.45f, 0.45f, 0.5f) : ToVector3(light.Ambient);
        // The ambient leans toward the backdrop so the board sits in its scene: sky from the top colour, the
        // bounce from below darker and toward the bottom colour.
        var sky = ambient * 1.02f + ToVector3(camera.Background) * 0.18f;
        var ground = ambient * 0.5f + ToVector3(camera.BackgroundBottom) * 0.25f;
        var fog = ToVector3(EngineColor.Lerp(camera.Background, camera.BackgroundBottom, 0.5f));
        _lit.SetScene(lightDir, lightColor, sky, ground, view.Position, fog, new Vector2(view.Far * 0.45f, view.Far), time);

        _view = view;
        _area = area;
        _pixelsPerUnit = surface.ScaleY;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Raylib);
        view.FitTo(area, surface);

        var volume = view.Volume(area);
        DrawOpaqueMeshes(view, lists, time, volume);
        DrawContactShadows(lists, volume);
        DrawBlendedMeshes(view, lists, time);
        DrawSolidParticles(lists);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        DrawTrails(view, lists);
        DrawFlat(view, lists);
        DrawDecorations(view, time);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        CameraView.RestoreViewport(surface);
    }

    /// <summary>
    /// Writes the camera and every mesh of <paramref name="lists"/> the view may show (kind, colour, world matrix),
    /// one a line, for bench/Tintfall.Floor to draw the same meshes with raylib alone.
    /// </summary>
    public void WriteMeshes(TextWriter writer, in CameraView view, DrawLists lists, float time, PlayArea area)
    {
        var c = view.Raylib;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        writer.WriteLine(string.Create(inv, $"camera {c.Position.X} {c.Position.Y} {c.Position.Z} {c.Target.X} {c.Target.Y} {c.Target.Z} {c.Up.X} {c.Up.Y} {c.Up.Z} {c.FovY} {(c.Projection == CameraProjection.Orthographic ? 1 : 0)}"));
        var volume = view.Volume(area);
        foreach (var m in lists.Meshes)
        {
            var world = WorldOf(m, out var objectSize);
            if (LookDecorations.ReplacesMesh(m.Material.Look) || !volume.MayShow(Vector3.Transform(m.Offset, m.Transform.WorldMatrix), 0.5f * objectSize.Length())) continue;
            var color = MaterialLooks.Resolve(m.Material, time, RuntimeHelpers.GetHashCode(m)).Color;
            writer.Write(string.Create(inv, $"mesh {m.Mesh} {color.R} {color.G} {color.B}"));
            // raylib's storage order, as DrawMesh takes it.
            var t = Matrix4x4.Transpose(world);
            for (int i = 0; i < 16; i++) writer.Write(string.Create(inv, $" {t[i / 4, i % 4]}"));
            writer.WriteLine();
        }
    }

    // ---- meshes ----

    private void DrawOpaqueMeshes(in CameraView view, DrawLists lists, float time, in ViewVolume volume)
    {
        _blended.Clear();
        _decorated.Clear();
        var meshes = lists.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            // Whatever lies wholly outside the view is left out before any work on it (a long board has hundreds
            // of cubes below the screen). Decorations may reach past their mesh: flames, arcs, a highlight.
            var transform = m.Transform.WorldMatrix;
            var objectSize = Vector3.Abs(m.Size * m.Transform.LossyScale);
            var center = Vector3.Transform(m.Offset, transform);
            float reach = 0.5f * objectSize.Length();
            bool decorated = LookDecorations.HasDecoration(m.Material.Look);
            if (!volume.MayShow(center, decorated ? reach * 2f : reach)) continue;
            if (decorated) _decorated.Add(m);
            if (LookDecorations.ReplacesMesh(m.Material.Look) || !volume.MayShow(center, reach)) continue;
            var surface = MaterialLooks.Resolve(m.Material, time, RuntimeHelpers.GetHashCode(m));
            if (surface.Color.A < 0.999f || surface.Additive)
            {
                _blended.Add(new SortItem { Index = i, Order = m.SortOrder, Depth = view.Depth(m.Transform.Position) });
                continue;
            }
            if (_lit.CanInstance && !OneByOne)
            {
                var world = WorldOf(m, transform);
                Batch(m, surface, world, objectSize, DrawOrder(world, reach));
            }
            else DrawMesh(m, surface);
        }
        _batches.Draw(_lit, _meshes);
        _batches.Clear();
    }

    private void Batch(MeshRenderer m, in Surface surface, in Matrix4x4 world, Vector3 objectSize, float order)
    {
        var edge = m.Material.EdgeColor;
        _batches.Add(m.Mesh, IsCoarse(m.Mesh, world.Translation, objectSize), world, surface.Color, objectSize, ToVector4(surface.Emission), ToVector4(edge),
            EdgeWidthOf(m), BevelOf(m, objectSize), surface.Shininess, surface.Style, order);
    }

    /// <summary>
    /// Where an opaque mesh comes in the drawing, so that as little as possible is shaded and then covered: nearer
    /// first; and whatever spans more than the view's height (the ground, a road, a hill) after all the rest, since
    /// it lies under the rest, the highest top first (a road before the ground it lies on).
    /// </summary>
    /// <param name="world">The mesh's transform, the unit box around the origin to the world.</param>
    private float DrawOrder(in Matrix4x4 world, float reach)
    {
        var center = world.Translation;
        if (_view.PixelsAcross(center, reach, _area) <= 0.5f * _area.Height) return MathF.Max(0f, _view.Depth(center));
        float top = center.Y + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
        return MeshBatches.LateOrder + MathF.Max(0f, _view.Position.Y - top);
    }

    /// <summary>
    /// Whether to draw a mesh of this size, around this point, with its kind's coarse mesh: a round one small
    /// enough on screen, or a box that is not wide in the view (see <see cref="MeshLibrary.WideAtDistance"/>).
    /// </summary>
    private bool IsCoarse(MeshKind kind, Vector3 center, Vector3 objectSize) =>
        kind == MeshKind.Cube
            ? !MeshLibrary.IsWide(objectSize, center, _view.Position)
            : IsSmall(center, objectSize);

    /// <summary>
    /// Whether a mesh of this size, around this point, is small enough on screen to be drawn coarse, counted in the
    /// pixels of the picture drawn on: a picture at a lower render scale has fewer, so there the outline stays within
    /// half of one of its pixels with fewer corners to shade.
    /// </summary>
    private bool IsSmall(Vector3 center, Vector3 objectSize) =>
        _view.PixelsAcross(center, 0.5f * MathF.Max(objectSize.X, MathF.Max(objectSize.Y, objectSize.Z)), _area) * _pixelsPerUnit < MeshLibrary.CoarseBelowPixels;

    private Matrix4x4 WorldOf(MeshRenderer m, out Vector3 objectSize)
    {
        objectSize = Vector3.Abs(m.Size * m.Transform.LossyScale);
        // The matrices multiply in row-vector order: pivot, size, offset, then the object's
        // transform. The offset is therefore not scaled by Size: with Size 2, an offset of 1 still
        // moves the mesh 1 unit in the object's space.
        return WorldOf(m, m.Transform.WorldMatrix);
    }

    /// <param name="transform">The object's world matrix.</param>
    private Matrix4x4 WorldOf(MeshRenderer m, in Matrix4x4 transform) =>
        _meshes.Pivot(m.Mesh) * Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateTranslation(m.Offset) * transform;

    /// <summary>
    /// Zero means no edge line: for shapes other than cubes and planes, and for edge colours that
    /// are all but transparent. Otherwise the material's own "EdgeWidth" beats the default.
    /// </summary>
    private static float EdgeWidthOf(MeshRenderer m)
    {
        bool boxy = m.Mesh is MeshKind.Cube or MeshKind.Plane;
        if (!boxy || m.Material.EdgeColor.A <= 0.001f) return 0f;
        return m.Material.Floats.TryGetValue("EdgeWidth", out var w) ? w : DefaultEdgeWidth;
    }

    private static float BevelOf(MeshRenderer m, Vector3 objectSize) => m.Mesh == MeshKind.Cube ? BevelFor(objectSize, m.Material) : 0f;

    private void DrawBlendedMeshes(in CameraView view, DrawLists lists, float time)
    {
        if (_blended.Count == 0) return;
        _blended.Sort(BackToFront);
        foreach (var item in _blended)
        {
            var m = lists.Meshes[item.Index];
            var surface = MaterialLooks.Resolve(m.Material, time, RuntimeHelpers.GetHashCode(m));
            // Both must be invisible to skip it; a surface with clear colour but visible emission
            // is still drawn.
            if (surface.Color.A <= 0.002f && surface.Emission.A <= 0.002f) continue;
            if (surface.Additive)
            {
                // An additive glow must not write depth, or it would hide blended meshes drawn
                // later. Other see-through meshes in this pass do write it.
                Rlgl.DisableDepthMask();
                Raylib.BeginBlendMode(BlendMode.Additive);
                DrawMesh(m, surface);
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }
            else DrawMesh(m, surface);
        }
    }

    private void DrawMesh(MeshRenderer m, in Surface surface)
    {
        var world = WorldOf(m, out var objectSize);
        bool coarse = IsCoarse(m.Mesh, world.Translation, objectSize);
        _lit.SetSurface(surface.Color.ToRaylib(), ToVector4(surface.Emission), ToVector4(m.Material.EdgeColor), EdgeWidthOf(m), BevelOf(m, objectSize),
            objectSize, surface.Shininess, surface.Style, m.Mesh == MeshKind.Cube);
        // raylib multiplies column vectors; System.Numerics rows. Same matrix, transposed storage.
        Raylib.DrawMesh(_meshes.Get(m.Mesh, coarse), _lit.Material, Matrix4x4.Transpose(world));
    }

    /// <summary>Rounded rims about a tenth of the box's smallest side, never more than a fixed width.</summary>
    private static float BevelFor(Vector3 size, Tintfall.Engine.Material material)
    {
        // A material's "Bevel" is returned as it is, without the cap. Otherwise a smallest side of
        // 0.5 gives 0.07, while a side of 2 would give 0.28 and is held to 0.15.
        if (material.Floats.TryGetValue("Bevel", out var b)) return b;
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        return MathF.Min(DefaultBevel, smallest * 0.14f);
    }

    private void DrawDecorations(in CameraView view, float time)
    {
        if (_decorated.Count == 0) return;
        // Plain parts of all decorations come first and additive parts second, so the blend mode
        // changes once rather than per mesh. Within a pass they keep mesh-list order and are not
        // sorted by depth.
        foreach (var m in _decorated) LookDecorations.Draw(view, m, _sprites, time, RuntimeHelpers.GetHashCode(m), additive: false);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var m in _decorated) LookDecorations.Draw(view, m, _sprites, time, RuntimeHelpers.GetHashCode(m), additive: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    // ---- contact shadows ----

    /// <summary>Height above a surface at which a ball's shadow has faded out.</summary>
    private const float ShadowReach = 3.5f;

    /// <summary>An unrotated shadow-catching box's top face, gathered once a frame.</summary>
    private struct ShadowBox
    {
        public Vector3 Center;
        public Vector3 Half;
        public float Top;
    }

    private readonly List<ShadowBox> _shadowBoxes = new();

    /// <summary>
    /// A soft dark patch on the top of whatever box lies under each shadow-casting ball, darker and tighter as
    /// the ball comes down onto it, so a bounce reads as touching the board rather than floating in front of it.
    /// </summary>
    private void DrawContactShadows(DrawLists lists, in ViewVolume volume)
    {
        var meshes = lists.Meshes;
        // The boxes first: a city has hundreds of them and dozens of round things that cast a shadow.
        _shadowBoxes.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var box = meshes[i];
            if (box.Mesh != MeshKind.Cube || !box.CastShadow) continue;
            var c = Vector3.Transform(box.Offset, box.Transform.WorldMatrix);
            var half = Vector3.Abs(box.Size * box.Transform.LossyScale) * 0.5f;
            _shadowBoxes.Add(new ShadowBox { Center = c, Half = half, Top = c.Y + half.Y });
        }
        if (_shadowBoxes.Count == 0) return;
        bool any = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var ball = meshes[i];
            if (ball.Mesh != MeshKind.Sphere || !ball.CastShadow) continue;
            var center = Vector3.Transform(ball.Offset, ball.Transform.WorldMatrix);
            float radius = MathF.Abs(ball.Size.X * ball.Transform.LossyScale.X) * 0.5f;
            // A ball whose shadow, however low and wide, could not reach into the view is not looked under: a city
            // has dozens, and hundreds of boxes to look through for each.
            if (!volume.MayShow(center, 3.2f * radius + ShadowReach)) continue;
            if (!TryFindSurfaceBelow(center, radius, out var top, out var halfWidth, out var halfDepth)) continue;
            float height = center.Y - radius - top;
            if (height < -0.05f || height > ShadowReach) continue;
            float near = 1f - Math.Clamp(height / ShadowReach, 0f, 1f);
            float half = MathF.Min(radius * (1.5f - 0.5f * near), halfWidth);
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var at = new Vector3(center.X, top + 0.01f, center.Z);
            FlatQuads.Draw(_sprites.Glow, at, Vector3.UnitX * half, -Vector3.UnitZ * MathF.Min(half, halfDepth), new Raylib_cs.Color(0, 0, 0, (int)(180 * near * near)));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The highest top, below the given point, of an unrotated box that spans it across.</summary>
    private bool TryFindSurfaceBelow(Vector3 point, float radius, out float top, out float halfWidth, out float halfDepth)
    {
        top = float.NegativeInfinity;
        halfWidth = halfDepth = 0;
        foreach (ref readonly var box in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shadowBoxes))
        {
            // Measured from half a radius below the centre, so a surface the ball has sunk into
            // slightly still counts, while tops higher up are ignored.
            if (box.Top > point.Y - radius * 0.5f || box.Top <= top) continue;
            if (MathF.Abs(point.X - box.Center.X) > box.Half.X || MathF.Abs(point.Z - box.Center.Z) > box.Half.Z) continue;
            top = box.Top;
            halfWidth = box.Half.X;
            halfDepth = box.Half.Z;
        }
        return top > float.NegativeInfinity;
    }

    // ---- particles ----

    private void DrawSolidParticles(DrawLists lists)
    {
        foreach (var effect in lists.Particles)
        {
            if (effect.Shape is not (ParticleShape.Cube or ParticleShape.Sphere)) continue;
            var kind = effect.Shape == ParticleShape.Cube ? MeshKind.Cube : MeshKind.Sphere;
            var axis = Vector3.Normalize(new Vector3(1f, 0.7f, 0.3f));
            foreach (ref readonly var p in effect.Particles)
            {
                float t = Life(p);
                float size = p.Size * (1f - t * t);
                if (size <= 0.001f) continue;
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(axis, p.Spin * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);
                var tone = DisplayPalette.Tone(p.Color);
                _lit.SetSurface(tone.WithAlpha(1f).ToRaylib(), ToVector4(tone.WithAlpha(0.15f)), Vector4.Zero, 0f, size * 0.15f, new Vector3(size), 0.4f,
                    box: kind == MeshKind.Cube);
                Raylib.DrawMesh(_meshes.Get(kind, IsCoarse(kind, p.Position, new Vector3(size))), _lit.Material, Matrix4x4.Transpose(world));
            }
        }
    }

    private void DrawFlat(in CameraView view, DrawLists lists)
    {
        // Sprites and flat particles interleave by distance so a coin in front of a glow stays in front.
        _flat.Clear();
        for (int i = 0; i < lists.Sprites.Count; i++)
        {
            var s = lists.Sprites[i];
            _flat.Add(new SortItem { Index = i, Order = s.SortOrder, Depth = view.Depth(s.Transform.Position) });
        }
        for (int i = 0; i < lists.Particles.Count; i++)
        {
            var e = lists.Particles[i];
            if (e.Shape is ParticleShape.Cube or ParticleShape.Sphere) continue;
            // Effects are stored as negative numbers to share the list with sprites: effect 0
            // becomes -1, effect 3 becomes -4, and -1 - Index turns them back. An effect is sorted
            // as a whole by its own position, level with sprites of order 0.
            _flat.Add(new SortItem { Index = -1 - i, Order = 0, Depth = view.Depth(e.Transform.Position) });
        }
        _flat.Sort(BackToFront);
        foreach (var item in _flat)
        {
            if (item.Index >= 0) DrawSprite(view, lists.Sprites[item.Index]);
            else DrawFlatParticles(view, lists.Particles[-1 - item.Index]);
        }
    }

    private void DrawSprite(in CameraView view, SpriteRenderer s)
    {
        if (s.Color.A <= 0.002f) return;
        var scale = s.Transform.LossyScale;
        var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * 0.5f;
        // Built on the camera's right and up axes, so a sprite faces the view and its transform's
        // rotation has no effect.
        FlatQuads.Draw(_sprites.Get(s.Sprite), s.Transform.Position, view.Right * half.X, view.Up * half.Y, DisplayPalette.Tone(s.Color).ToRaylib());
    }

    private void DrawFlatParticles(in CameraView view, ParticleEffect effect)
    {
        bool additive = effect.Shape is ParticleShape.Spark;
        if (additive)
        {
            // Quads already batched belong to normal blending and must leave before the mode
            // changes; the flush at the end does the same for the sparks.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        var texture = _sprites.Get(effect.Sprite);
        foreach (ref readonly var p in effect.Particles)
        {
            float t = Life(p);
            float alpha = 1f - t * t;
            var color = DisplayPalette.Tone(p.Color).ToRaylib(alpha);
            float spin = p.Spin * MathF.PI / 180f;
            switch (effect.Shape)
            {
                case ParticleShape.Spark:
                {
                    // Stretched along its flight as seen on screen, like a streak of light.
                    var v = p.Velocity - view.Forward * Vector3.Dot(p.Velocity, view.Forward);
                    float speed = v.Length();
                    // A spark at rest, or flying straight along the view, has no direction on
                    // screen; the up axis avoids dividing by zero.
                    var along = speed > 1e-4f ? v / speed : view.Up;
                    var across = Vector3.Normalize(Vector3.Cross(along, view.Forward));
                    // Speed stretches and age shortens: size 0.2 at speed 10 gives 0.44 when new
                    // and 0.22 at the end.
                    float length = p.Size * (1f + speed * 0.12f) * (1f - 0.5f * t);
                    FlatQuads.Draw(texture, p.Position, across * p.Size * 0.3f, along * length, color);
                    break;
                }
                case ParticleShape.Tumbling:
                {
                    // A coin tumbles: its width follows the spin, so it flips rather than rotates.
                    float half = p.Size * 0.5f;
                    // The floor of 0.15 keeps a thin sliver visible when the coin is edge on, at a
                    // spin of 90°.
                    FlatQuads.Draw(texture, p.Position, view.Right * half * MathF.Max(0.15f, MathF.Abs(MathF.Cos(spin))), view.Up * half, color);
                    break;
                }
                case ParticleShape.Expanding:
                {
                    float half = p.Size * (0.5f + t);
                    FlatQuads.Draw(texture, p.Position, view.Right * half, view.Up * half, color);
                    break;
                }
                default:
                {
                    // Shrinks to 60% over its life while the axes below turn by the spin within
                    // the screen plane.
                    float half = p.Size * 0.5f * (1f - 0.4f * t);
                    var right = (view.Right * MathF.Cos(spin) + view.Up * MathF.Sin(spin)) * half;
                    var up = (view.Up * MathF.Cos(spin) - view.Right * MathF.Sin(spin)) * half;
                    FlatQuads.Draw(texture, p.Position, right, up, color);
                    break;
                }
            }
        }
        if (additive)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>
    /// Fraction of life used, 0 to 1. A particle without a positive lifetime counts as finished,
    /// which also avoids dividing by zero.
    /// </summary>
    private static float Life(in ParticleEffect.Particle p) => p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;

    // ---- trails ----

    private void DrawTrails(in CameraView view, DrawLists lists)
    {
        foreach (var trail in lists.Trails)
        {
            int n = trail.PointCount;
            // A ribbon segment joins two points, so a single point has nothing to draw.
            if (n < 2 || trail.Color.A <= 0.002f) continue;
            float life = MathF.Max(trail.Lifetime, 1e-3f);
            var tone = DisplayPalette.Tone(trail.Color);
            Vector3 prev0 = default, prev1 = default, prevSide = view.Right;
            Raylib_cs.Color prevColor = default;
            for (int i = 0; i < n; i++)
            {
                var p = trail.GetPoint(i);
                float age = Math.Clamp(trail.GetAge(i) / life, 0f, 1f);
                // Direction from the neighbours on both sides; clamping the indices makes it
                // one-sided at the ends. With 5 points, point 2 uses 3 minus 1 and point 4 uses 4
                // minus 3.
                var tangent = trail.GetPoint(Math.Min(i + 1, n - 1)) - trail.GetPoint(Math.Max(i - 1, 0));
                // Across the path as seen on screen, kept turning the same way so a bend never twists the ribbon.
                var side = Vector3.Cross(tangent, view.Forward);
                float len = side.Length();
                // When the path runs along the view direction or its points coincide the cross
                // product vanishes, so the last good side is kept.
                side = len > 1e-6f ? side / len : prevSide;
                if (Vector3.Dot(side, prevSide) < 0) side = -side;
                prevSide = side;
                // Nearly as wide as the ball at its head, narrowing and clearing toward the tail.
                float fresh = 1f - age;
                // With StartWidth 1 and EndWidth 0.2, a new point is 0.88 wide, one at three
                // quarters of its life 0.54, and an expired one 0.2 but fully clear.
                float width = trail.EndWidth + (trail.StartWidth - trail.EndWidth) * 0.85f * MathF.Sqrt(fresh);
                var p0 = p - side * width * 0.5f;
                var p1 = p + side * width * 0.5f;
                var color = tone.ToRaylib(fresh * fresh);
                // The first point only supplies an edge; each later one closes a quad with the
                // edge before it.
                if (i > 0) FlatQuads.Segment(_sprites.SoftDisc, prev0, prev1, prevColor, p0, p1, color);
                prev0 = p0;
                prev1 = p1;
                prevColor = color;
            }
        }
    }

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);
    private static Vector4 ToVector4(EngineColor c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Normalizing a zero vector would give NaN, so a near-zero direction yields the fallback.
    /// </summary>
    private static Vector3 Normalized(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    /// <summary>
    /// Only the batches are created here and so released here; the shader, meshes and textures were
    /// handed in and are left to their owner.
    /// </summary>
    public void Dispose() => _batches.Dispose();
}
