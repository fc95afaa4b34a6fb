using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The object templates of the board pieces: cube, gate, ground, ball and the level camera. Sizes are for a
/// three-lane board (lanes 1.6 apart); the generator rescales cubes, gates and the ball for other lane widths.
/// </summary>
public static class BoardTemplates
{
    public const float CameraDistance = 16f;
    public const float CameraPitch = 2.2f;
    public const float CameraFieldOfView = 57.4f;

    /// <summary>Visible gap between neighbouring cubes, as a share of the cube.</summary>
    private const float CubeFill = 0.92f;

    /// <summary>How far the gate's hoop leans toward the camera, in degrees (the collider stays level).</summary>
    private const float GateTilt = 32f;

    /// <summary>Gates stand one three-lane lane wide at the three-lane scale, so this wide at scale 1.</summary>
    public const float GateBaseWidth = Level.ThreeLaneWidth / Level.ThreeLaneGateScale;

    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color FireColor = new(1f, 0.42f, 0.08f);
    private static readonly Color ElectricColor = new(0.45f, 0.7f, 1f);

    public static Template Cube { get; } = new("Cube", BuildCube);
    public static Template ColorTrigger { get; } = new("ColorTrigger", BuildColorTrigger);
    public static Template Ground { get; } = new("Ground", BuildGround);
    public static Template Ball { get; } = new("Ball", BuildBall);

    private static void BuildCube(SceneObject root)
    {
        root.Tag = Tintfall.Cube.TagName;
        var body = root.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cube,
            Size = new Vector3(CubeFill),
            Material = new Material { EdgeColor = new Color(1, 1, 1, 0.45f) },
        });
        root.AddComponent(new BoxCollider { Size = Vector3.One });

        // The coin sits on the cube's front face, facing the camera.
        var coin = Child(root, "coin", new Vector3(0, 0, 0.5f));
        coin.Transform.LocalRotation = Transform.FromEuler(new Vector3(90, 0, 0));
        var coinRenderer = coin.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cylinder,
            Size = new Vector3(0.42f, 0.1f, 0.42f),
            Material = new Material { Color = Gold, Emission = new Color(0.35f, 0.25f, 0f), EdgeColor = new Color(0.75f, 0.5f, 0.05f), Look = LookNames.Coin },
            CastShadow = false,
            SortOrder = 2,
        });
        // A dark rim keeps the coin readable on yellow and orange cubes.
        var rim = Child(coin, "rim", new Vector3(0, -0.02f, 0));
        rim.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cylinder,
            Size = new Vector3(0.52f, 0.06f, 0.52f),
            Material = new Material { Color = new Color(0.45f, 0.28f, 0.05f) },
            CastShadow = false,
            SortOrder = 1,
        });
        coin.SetActive(false);

        var cube = root.AddComponent(new Tintfall.Cube());
        cube._renderer = body;
        cube._coinRenderer = coinRenderer;
        // In the middle of the face; a coin there moves aside to a corner while the mark shows.
        cube._mark = Mark(root, new Vector3(0, 0, 0.6f), 0.5f);
        cube._mark._aside = coin.Transform;
        cube._powerUps =
        [
            new PowerUp(PowerUpId.FireBall, CubeLook(root, LookNames.Fire, FireColor, new Color(0.7f, 0.2f, 0f)), false),
            new PowerUp(PowerUpId.ColorBall, CubeLook(root, LookNames.Rainbow, Color.White, new Color(0.25f, 0.25f, 0.25f)), false),
            new PowerUp(PowerUpId.LightningBall, CubeLook(root, LookNames.Electric, ElectricColor, new Color(0.2f, 0.35f, 0.9f)), false),
        ];
    }

    /// <summary>
    /// A power-up cube keeps its plain white body and wears a glowing orb in a halo on its face, so it stands
    /// apart from every colour of the palette at a glance.
    /// </summary>
    private static SceneObject CubeLook(SceneObject root, string look, Color color, Color emission)
    {
        var o = Child(root, look, new Vector3(0, 0, 0.5f));
        o.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Size = new Vector3(0.46f),
            Material = new Material { Color = color, Emission = emission, Look = look },
            CastShadow = false,
            SortOrder = 2,
        });
        // The torus turns about its z axis, so untilted its ring faces the camera. It glows in the orb's colour;
        // the flames and arcs belong to the orb alone.
        var halo = Child(o, "halo", Vector3.Zero);
        halo.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Torus,
            Size = new Vector3(0.72f, 0.72f, 0.1f),
            Material = new Material { Color = color, Emission = emission, Look = look == LookNames.Rainbow ? look : LookNames.Glow },
            CastShadow = false,
            SortOrder = 2,
        });
        o.SetActive(false);
        return o;
    }

    private static void BuildColorTrigger(SceneObject root)
    {
        root.Tag = Tintfall.ColorTrigger.TagName;
        var collider = root.AddComponent(new BoxCollider { Size = new Vector3(GateBaseWidth * 0.94f, 0.4f, 1.6f) });

        // A hoop the ball drops through; the lid fills it until play starts. The torus mesh turns about its own
        // z axis; tipped over it lies with its hole facing up, and tipped a little further toward the camera,
        // which looks at it from just below, so the hole reads as a hole and not as a line.
        var ring = Child(root, "ring", Vector3.Zero);
        ring.Transform.LocalRotation = Transform.FromEuler(new Vector3(90 + GateTilt, 0, 0));
        var body = ring.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Torus,
            Size = new Vector3(GateBaseWidth * 0.9f, GateBaseWidth * 0.9f, 1.2f),
            Material = new Material { Look = LookNames.Glow },
        });
        var lidObject = Child(root, "lid", Vector3.Zero);
        lidObject.Transform.LocalRotation = Transform.FromEuler(new Vector3(GateTilt, 0, 0));
        var lid = lidObject.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cylinder,
            Size = new Vector3(GateBaseWidth * 0.74f, 0.12f, GateBaseWidth * 0.74f),
            Material = new Material { Look = LookNames.Lid },
        });

        var gate = root.AddComponent(new Tintfall.ColorTrigger());
        gate._renderer = body;
        // On the hoop's near rim, below the orb of a waiting power-up.
        gate._mark = Mark(root, new Vector3(0, -0.12f, 0.95f), 0.85f);
        gate._holeCloserRenderer = lid;
        gate._collider = collider;
        gate._powerUps =
        [
            new PowerUp(PowerUpId.FireBall, Orb(root, LookNames.Fire, FireColor, new Color(0.8f, 0.25f, 0f), 0.6f), false),
            new PowerUp(PowerUpId.ColorBall, Orb(root, LookNames.Rainbow, Color.White, new Color(0.3f, 0.3f, 0.3f), 0.6f), false),
            new PowerUp(PowerUpId.LightningBall, Orb(root, LookNames.Electric, ElectricColor, new Color(0.25f, 0.4f, 1f), 0.6f), false),
        ];
    }

    /// <summary>A glowing orb floating in a gate, showing the power-up waiting there.</summary>
    private static SceneObject Orb(SceneObject root, string look, Color color, Color emission, float size)
    {
        // Above the hoop and a little in front of it, so the hoop's far rim does not hide it.
        var o = Child(root, look, new Vector3(0, 0.55f, 0.35f));
        o.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Size = new Vector3(size),
            Material = new Material { Color = color, Emission = emission, Look = look },
        });
        o.SetActive(false);
        return o;
    }

    private static void BuildGround(SceneObject root)
    {
        root.Tag = Tintfall.Ground.TagName;
        root.Transform.LocalScale = new Vector3(Level.BoardWidth + 1.2f, 1f, 2.4f);
        root.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cube,
            Material = new Material { Color = new Color(0.16f, 0.18f, 0.26f), EdgeColor = new Color(1, 1, 1, 0.15f) },
        });
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        root.AddComponent(new Tintfall.Ground());
    }

    private static void BuildBall(SceneObject root)
    {
        root.Tag = Tintfall.Ball.TagName;
        root.Transform.LocalScale = new Vector3(0.9f);
        var body = root.AddComponent(new Rigidbody { Mass = 1f, UseGravity = true });
        root.AddComponent(new SphereCollider { Radius = 0.5f });
        // Everything drawn sits on one child, so the squash on contact changes the look and not the collider
        // (a sphere that grows as it lands pushes itself off the ground again and never comes to rest).
        var look = Child(root, "look", Vector3.Zero);
        var renderer = look.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Material = new Material { Emission = new Color(0.08f, 0.08f, 0.08f) },
        });
        var trail = root.AddComponent(new TrailRenderer
        {
            StartWidth = 0.9f,
            EndWidth = 0f,
            Lifetime = 0.25f,
            Color = Color.White.WithAlpha(Tintfall.Ball.TrailAlpha),
        });

        // Thrown down, the body gives way to a glowing core with a streak of its colour trailing above it.
        var speeding = Child(look, "speeding", Vector3.Zero);
        speeding.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Size = new Vector3(0.98f),
            Material = new Material { Emission = new Color(1f, 1f, 1f, 0.35f) },
        });
        var streak = Child(speeding, "streak", new Vector3(0, 1.05f, 0));
        streak.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Cone,
            Size = new Vector3(0.9f, 2.2f, 0.9f),
            Material = new Material { Color = new Color(1, 1, 1, 0.95f), Emission = new Color(1f, 1f, 1f, 0.3f), Look = LookNames.Speed },
            CastShadow = false,
        });
        speeding.SetActive(false);

        var ball = root.AddComponent(new Tintfall.Ball());
        ball._rigidbody = body;
        // On the side facing the camera; it squashes with the look.
        ball._mark = Mark(look, new Vector3(0, 0, 0.56f), 0.56f);
        ball._renderer = renderer;
        ball._trailRenderer = trail;
        ball._speedingObject = speeding;
        ball._look = look;
        ball._powerUps =
        [
            new PowerUp(PowerUpId.FireBall, BallLook(look, LookNames.Fire, FireColor, new Color(0.8f, 0.3f, 0f), 1.06f, 1f, standsIn: true), true),
            new PowerUp(PowerUpId.ColorBall, BallLook(look, LookNames.Rainbow, Color.White, new Color(0.3f, 0.3f, 0.3f), 1.04f, 1f, standsIn: true), true),
            new PowerUp(PowerUpId.LightningBall, BallLook(look, LookNames.Electric, ElectricColor, new Color(0.3f, 0.5f, 1f), 1.3f, 0.55f, standsIn: false), false),
        ];
    }

    /// <param name="standsIn">The look hides the body, so it casts the ball's shadow in its place.</param>
    private static SceneObject BallLook(SceneObject root, string look, Color color, Color emission, float size, float alpha, bool standsIn)
    {
        var o = Child(root, look, Vector3.Zero);
        o.AddComponent(new MeshRenderer
        {
            Mesh = MeshKind.Sphere,
            Size = new Vector3(size),
            Material = new Material { Color = color.WithAlpha(alpha), Emission = emission, Look = look },
            CastShadow = standsIn,
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>A colour symbol on a piece, hidden until colour marks are switched on.</summary>
    private static ColorMark Mark(SceneObject parent, Vector3 at, float size)
    {
        var o = Child(parent, "mark", at);
        var sprite = o.AddComponent(new SpriteRenderer { Sprite = SpriteNames.MarkCircle, Size = new Vector2(size), SortOrder = 3 });
        o.SetActive(false);
        var mark = parent.AddComponent(new ColorMark());
        mark._sprite = sprite;
        return mark;
    }

    /// <summary>The level's camera (tagged "MainCamera") with the scene's light under it.</summary>
    public static SceneObject CreateCamera(SceneObject parent, Color background)
    {
        var o = parent.Scene.CreateObject("Main Camera", parent);
        o.Tag = Camera.MainTag;
        // Looking down the -z axis from in front of the board, tilted a touch down. Framed for a portrait screen:
        // the ball at its highest (1.5 above the gates) stays just under the level bar and score in the top fifth,
        // the gates sit about a third of the way down, and the lowest rows the board can still hold once it has
        // stopped moving (11.5 below the gates) stay on screen. The board is 4.8 wide whatever its columns, so one
        // framing serves three, four and five lanes.
        o.Transform.LocalPosition = new Vector3(0, 0, CameraDistance);
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(CameraPitch, 180f, 0));
        var camera = o.AddComponent(new Camera { FieldOfView = CameraFieldOfView, Clear = CameraClear.Gradient });
        if (background.A > 0)
        {
            camera.Background = background;
            // Deeper toward the foot of the screen, and a shade warmer, so each level's sky has some depth.
            camera.BackgroundBottom = new Color(background.R * 0.5f + 0.025f, background.G * 0.42f, background.B * 0.55f + 0.015f);
        }
        var light = parent.Scene.CreateObject("Light", parent);
        light.AddComponent(new DirectionalLight
        {
            Direction = Vector3.Normalize(new Vector3(0.4f, -0.75f, -0.55f)),
            Ambient = new Color(0.5f, 0.5f, 0.56f),
        });
        return o;
    }

    /// <summary>Builds a template's tree into a new child of <paramref name="parent"/>.</summary>
    public static SceneObject BuildChild(SceneObject parent, Template template, Vector3 position)
    {
        var o = parent.Scene.CreateObject(template.Name, parent);
        template.Build(o);
        o.Transform.LocalPosition = position;
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
