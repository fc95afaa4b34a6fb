/*
 * Fills a scene with fixed objects and an interface overlay, giving a renderer one repeatable
 * picture to draw. Build places the camera, light, meshes, sprites and bursts through small
 * helpers, then passes the same scene to BuildInterface for the canvas. Two private components add
 * motion once the scene is updated: Swing moves the ball by elapsed time, while Replay counts
 * updates and then fires its burst. What a captured frame shows therefore depends on how many
 * updates came before it, and Replay takes its timing from the frame count in RenderCheckProgram.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// A fixed scene with one of everything the renderer draws: a board of edged cubes, looks, a see-through gate,
/// a ball with a trail, sprites and particle bursts. Positions the tests check are public.
/// </summary>
public static class TestScene
{
    public static readonly Color Red = new(0.93f, 0.22f, 0.25f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.95f);
    public static readonly Color Green = new(0.25f, 0.8f, 0.35f);
    public static readonly Color Yellow = new(1f, 0.82f, 0.2f);
    public static readonly Color Purple = new(0.6f, 0.3f, 0.9f);
    public static readonly Color Top = new(0.55f, 0.75f, 0.95f);
    public static readonly Color Bottom = new(0.95f, 0.8f, 0.85f);

    /// <summary>
    /// These two repeat by hand what the cube loops in Build compute: x=0, y=0 gives (-2, -2, 0) in
    /// Red, and x=4, y=0 gives (2, -2, 0) in Blue. Change the grid offsets or the colour order and
    /// these must change too.
    /// </summary>
    public static readonly Vector3 RedCube = new(-2f, -2f, 0f);
    public static readonly Vector3 BlueCube = new(2f, -2f, 0f);
    public static readonly Vector3 CoinSprite = new(2f, 3.6f, 0f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.22f, 1f);

    /// <summary>
    /// Adds its objects to whatever the scene already holds, and returns the camera for callers
    /// that want it.
    /// </summary>
    public static Camera Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 0.5f, 12f);
        // The direction is the camera position negated, so the view is centred on the world
        // origin.
        cameraObject.Transform.Rotation = LookRotation(new Vector3(0f, -0.5f, -12f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Top;
        camera.BackgroundBottom = Bottom;
        camera.FieldOfView = 45f;

        var sun = scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));

        var ground = Mesh(scene, "Ground", new Vector3(0f, -4.3f, 0f), MeshKind.Cube, new Vector3(6.4f, 0.4f, 2f), new Color(0.35f, 0.4f, 0.55f));
        ground.Material.EdgeColor = new Color(0.2f, 0.22f, 0.3f);

        Color[] row = [Red, Green, Purple, Yellow, Blue];
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 5; x++)
        {
            // Each row up starts two colours further along, so no cube matches the one directly
            // above or below it. For x=1, y=2 the index is (1 + 4) % 5 = 0, which is Red.
            var color = row[(x + y * 2) % row.Length];
            // Cubes 0.9 wide on a spacing of 1 leave gaps of 0.1 between neighbours.
            var cube = Mesh(scene, $"Cube {x},{y}", new Vector3(-2f + x, -2f + y, 0f), MeshKind.Cube, new Vector3(0.9f), color);
            cube.Material.EdgeColor = color.Scale(0.55f);
            // The three looks sit side by side in the top row, on the Red, Green and Purple cubes;
            // its two end cubes stay plain for contrast.
            if (y == 2 && x == 1) cube.Material.Look = "fire";
            if (y == 2 && x == 2) cube.Material.Look = "rainbow";
            if (y == 2 && x == 3) cube.Material.Look = "electric";
        }
        // In front of the middle cube, so the blend over it shows.
        var glow = Mesh(scene, "Highlight", new Vector3(0f, -1f, 0.6f), MeshKind.Cube, new Vector3(1.1f), Color.White);
        glow.Material.Look = "highlight";

        var gate = Mesh(scene, "Gate", new Vector3(-1.5f, 1.6f, 0f), MeshKind.Cube, new Vector3(1.6f, 0.25f, 0.6f), Green.WithAlpha(0.5f));
        // Alpha is below 1 in both the colour and the emission, so the gate exercises blending as
        // well as glow.
        gate.Material.Emission = Green.WithAlpha(0.3f);
        Mesh(scene, "Post", new Vector3(1.5f, 1.6f, 0f), MeshKind.Cylinder, new Vector3(0.3f, 1.2f, 0.3f), Yellow);
        Mesh(scene, "Cone", new Vector3(0f, 1.6f, 0f), MeshKind.Cone, new Vector3(0.6f, 0.8f, 0.6f), Purple);

        // This position holds only until the first update of Swing, which overwrites all three
        // coordinates.
        var ball = Mesh(scene, "Ball", new Vector3(0f, 3f, 0f), MeshKind.Sphere, new Vector3(0.7f), new Color(0.97f, 0.97f, 1f));
        var trail = ball.SceneObject.AddComponent<TrailRenderer>();
        trail.Color = Blue;
        trail.StartWidth = 0.5f;
        // Half a second is 30 frames at the 1/60 step of the render check, shorter than its
        // 45-frame run.
        trail.Lifetime = 0.5f;
        ball.SceneObject.AddComponent<Swing>();

        Sprite(scene, "Coin", CoinSprite, "coin", Color.White, 0.9f);
        Sprite(scene, "Star", new Vector3(-2f, 3.6f, 0f), "star", Yellow, 0.9f);
        Sprite(scene, "Ring", new Vector3(-0.9f, 3.6f, 0f), "ring", Purple, 0.7f);

        // At z 0.5 the bursts start just in front of the cubes, whose front faces are at 0.45.
        Burst(scene, new Vector3(-1f, 0.2f, 0.5f), ParticleShape.Spark, new Color(1f, 0.7f, 0.3f));
        Burst(scene, new Vector3(1f, 0.2f, 0.5f), ParticleShape.Cube, Red);
        Burst(scene, new Vector3(0f, 2.4f, 0.5f), ParticleShape.Spinning, Yellow, SpriteNames.Star);
        BuildInterface(scene);
        return camera;
    }

    /// <summary>A game-screen-like overlay: a score pill, a progress bar, icon buttons, a button and a panel.</summary>
    private static void BuildInterface(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "Canvas");
        var root = canvas.SceneObject;

        var pill = Ui.Image(root, "Score Pill", new Color(0f, 0f, 0f, 0.35f), "pill");
        pill.RectTransform.SetAnchor(AnchorPreset.TopCenter).SetSize(520, 110).SetPosition(0, -60);
        var score = Ui.Label(pill.SceneObject, "Score", "<b>SCORE</b> <color=#FFD54A>12,480</color>", 56f);
        score.RectTransform.Stretch();
        score.ShadowColor = new Color(0, 0, 0, 0.5f);

        var track = Ui.Image(root, "Progress Track", new Color(1f, 1f, 1f, 0.35f), "pill");
        track.RectTransform.SetAnchor(AnchorPreset.TopCenter).SetSize(760, 40).SetPosition(0, -210);
        var bar = Ui.Image(track.SceneObject, "Progress Fill", Green, "pill");
        // Stretched over its parent track, so the fill amount below is a share of the track's own
        // width.
        bar.RectTransform.Stretch();
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.62f;

        var gear = Ui.Image(root, "Settings", Color.White, "settings");
        gear.RectTransform.SetAnchor(AnchorPreset.TopLeft).SetSize(110, 110).SetPosition(90, -70);
        var sound = Ui.Image(root, "Sound", Color.White, "sound");
        sound.RectTransform.SetAnchor(AnchorPreset.TopRight).SetSize(110, 110).SetPosition(-90, -70);

        var timer = Ui.Image(root, "Timer", Yellow, "circle");
        timer.RectTransform.SetAnchor(AnchorPreset.MiddleRight).SetSize(110, 110).SetPosition(-60, -180);
        timer.Fill = FillMethod.Radial;
        timer.FillAmount = 0.7f;

        var panel = Ui.Image(root, "Panel", PanelColor, "rounded");
        panel.RectTransform.SetAnchor(AnchorPreset.BottomCenter).SetSize(1000, 200).SetPosition(0, 140);
        panel.CornerRadius = 40f;
        // A plain strip: plain rects take a path of their own.
        var strip = Ui.Image(panel.SceneObject, "Strip", new Color(1f, 1f, 1f, 0.25f), SpriteNames.Rect);
        strip.RectTransform.SetAnchor(AnchorPreset.TopCenter).SetSize(800, 6).SetPosition(0, -14);
        var button = Ui.Button(panel.SceneObject, "Play", "PLAY", new Color(1f, 0.55f, 0.15f), "pill", 64f, Color.White);
        button.RectTransform.SetAnchor(AnchorPreset.MiddleRight).SetSize(360, 130).SetPosition(-220, 0);
        // The label can be null, so the caption is styled only when the button has one.
        if (button.Label is { } caption) { caption.Bold = true; caption.OutlineColor = new Color(0.6f, 0.25f, 0f); }
        var hint = Ui.Label(panel.SceneObject, "Hint", "Swipe to move\n<size=34>tap to start</size>", 44f, Color.White, TextAlign.Left);
        hint.RectTransform.SetAnchor(AnchorPreset.MiddleLeft).SetSize(520, 160).SetPosition(70, 0);
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to set edge colour, look or emission, or
    /// reach the object to add components.
    /// </summary>
    private static MeshRenderer Mesh(Scene scene, string name, Vector3 position, MeshKind kind, Vector3 size, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = kind;
        renderer.Size = size;
        renderer.Material.Color = color;
        return renderer;
    }

    private static void Sprite(Scene scene, string name, Vector3 position, string sprite, Color color, float size)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Size = new Vector2(size);
    }

    private static void Burst(Scene scene, Vector3 position, ParticleShape shape, Color color, string sprite = SpriteNames.Glow)
    {
        var obj = scene.CreateObject($"Burst {shape}");
        obj.Transform.Position = position;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Shape = shape;
        effect.Sprite = sprite;
        effect.Color = color;
        // A fixed seed, with a separate generator for each effect, keeps a burst's random sequence
        // the same from run to run and independent of the other bursts.
        effect.Random = new Random(7);
        effect.Lifetime = 0.8f;
        effect.Size = shape == ParticleShape.Cube ? 0.22f : 0.35f;
        effect.BurstCount = 14;
        // Must share the object with the effect, since Replay looks the effect up there.
        obj.AddComponent<Replay>();
    }

    /// <summary>The rotation whose forward (+z) looks along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The forward vector must not be zero or parallel to up: either way a zero-length vector
        // would be normalized and the result would be NaN.
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        // Needs no normalizing, because z and x are already perpendicular unit vectors.
        var y = Vector3.Cross(z, x);
        // The axes go in as rows because System.Numerics multiplies row vectors, so unit Z maps to
        // the forward direction.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Swings the ball from side to side so its trail has a curve to show.</summary>
    private sealed class Swing : Component, IUpdatable
    {
        private float _t;
        public void Update()
        {
            _t += Time.DeltaTime;
            // Traces an ellipse around (0, 3), 1.2 to either side and 0.3 up and down, starting
            // near its lowest point, y 2.7. A full turn takes 2π / 4, about 1.57 seconds, so 45
            // steps of 1/60 cover roughly half of it.
            Transform.Position = new Vector3(MathF.Sin(_t * 4f) * 1.2f, 3f - 0.3f * MathF.Cos(_t * 4f), 0f);
        }
    }

    /// <summary>Plays its burst shortly before the captured frame so the particles are mid-flight.</summary>
    private sealed class Replay : Component, IUpdatable
    {
        private int _frames;
        public void Update()
        {
            // The equality test fires once, on update 45 - 18 = 27. With one update per frame, 18
            // more steps follow, or 0.3 seconds at 1/60, well inside the 0.8 second particle
            // lifetime. Raising 18 to 48 or more would let that lifetime run out first, and from
            // 45 the burst would never play.
            if (++_frames == RenderCheckProgram.Frames - 18) GetComponent<ParticleEffect>()!.Play();
        }
    }
}
