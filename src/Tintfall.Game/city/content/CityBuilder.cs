/*
 * Turns city content into scene objects in one pass of Build, which returns the CityEnvironment
 * holding references to the cameras, areas and highlight material. The camera and its rig come
 * first, then scenery, then the areas under the "City" root. Scenery, city objects and ambient
 * pieces share BuildPiece, which hangs one child per mesh part on the piece's object; city objects
 * then also get a BaseObject component from AddKind. The free camera's view limits are measured
 * last, from the meshes under the root, so pieces have to exist before that step.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Builds the city scene from its authored content: camera and rig, light, scenery, and the areas with their
/// objects and ambient traffic. Without content it still builds a camera and an empty city root, so the scene
/// opens and the player can go home.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Above the object camera's 0, so the brain shows the opening view until that camera is given
    /// a higher priority or this one is disabled.
    /// </summary>
    public const int OpeningPriority = 10;

    public static CityEnvironment Build(Scene scene, CityContent? content)
    {
        var c = content ?? new CityContent();
        var cam = c.Camera;

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Color.FromHex(cam.Background);
        camera.BackgroundBottom = Color.FromHex(cam.BackgroundBottom);
        camera.Clear = CameraClear.Gradient;
        camera.FieldOfView = cam.OpeningFieldOfView;
        camera.Far = cam.Far;
        camera.Near = 0.5f;
        var openingPosition = Vec(cam.OpeningPosition);
        var openingRotation = CameraMath.LookRotation(Vec(cam.OpeningLookAt) - openingPosition);
        cameraObject.Transform.Position = openingPosition;
        cameraObject.Transform.Rotation = openingRotation;

        var sun = scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        var dir = Vec(c.Light.Direction);
        // Normalizing a zero vector gives NaN, so a missing or zero direction leaves the light's
        // own default in place.
        if (dir.LengthSquared() > 1e-6f) sun.Direction = Vector3.Normalize(dir);
        sun.Color = Color.FromHex(c.Light.Color);
        sun.Ambient = Color.FromHex(c.Light.Ambient);

        var rig = scene.CreateObject("Camera Rig");
        var brain = rig.AddComponent<CameraBrain>();
        brain.OutputCamera = camera;
        brain.DefaultBlend = CameraBlend.EaseInOut(cam.Blend);
        var openingObject = scene.CreateObject("Opening Camera", rig);
        openingObject.Transform.Position = openingPosition;
        openingObject.Transform.Rotation = openingRotation;
        var opening = openingObject.AddComponent<VirtualCamera>();
        opening.Priority = OpeningPriority;
        opening.FieldOfView = cam.OpeningFieldOfView;
        var objectCamera = scene.CreateObject("Object Camera", rig).AddComponent<VirtualCamera>();
        objectCamera.Priority = 0;
        objectCamera.Body.Offset = Vec(cam.Follow);
        objectCamera.Aim.TrackedObjectOffset = Vec(cam.Aim);
        objectCamera.FieldOfView = cam.FieldOfView;
        objectCamera.Damping = cam.Damping;
        // Without a follow or look-at target a virtual camera uses its own transform, so this one
        // rests at the opening view instead of the world origin.
        objectCamera.SceneObject.Transform.Position = openingPosition;
        objectCamera.SceneObject.Transform.Rotation = openingRotation;
        // The brain lets the first listed camera win a tie, so at equal priority the opening
        // camera stays live.
        brain.Cameras.Add(opening);
        brain.Cameras.Add(objectCamera);
        var free = rig.AddComponent<TouchCameraController>();
        free.Brain = brain;
        free.Camera = camera;
        if (cam.Bounds is { Length: 4 } b)
        {
            // The four numbers are min x, min z, max x, max z. An array of another length keeps
            // the controller's default of -200 to 200 on both axes.
            free.BoundsMin = new Vector2(b[0], b[1]);
            free.BoundsMax = new Vector2(b[2], b[3]);
        }

        var scenery = scene.CreateObject("Scenery");
        foreach (var piece in c.Scenery) BuildPiece(scene, c, piece, piece.Name, scenery);

        var root = scene.CreateObject("City");
        var env = root.AddComponent<CityEnvironment>();
        env._camera = camera;
        env._cameraBrain = brain;
        env._startVirtualCamera = opening;
        env._virtualCamera = objectCamera;
        env._cameraController = free;
        env._blendTime = cam.Blend;
        env._selectedMaterial = new Material
        {
            Color = Color.FromHex(c.Highlight.Color),
            Emission = Color.FromHex(c.Highlight.Emission),
            Look = LookNames.Highlight,
        };
        foreach (var areaContent in c.Areas)
        {
            var areaObject = scene.CreateObject(areaContent.Id, root);
            var area = areaObject.AddComponent<Area>();
            env._areas.Add(area);
            foreach (var o in areaContent.Objects)
            {
                // The id becomes the object's name, and saved progress is matched to ids by exact,
                // case-sensitive comparison, so renaming one in the content detaches the coins
                // already saved for it.
                var obj = BuildPiece(scene, c, o, o.Id, areaObject);
                var city = AddKind(obj, o.Kind);
                city._price = o.Price;
                city._priority = o.Priority;
                city._title = o.Title ?? "";
                city._description = o.Description ?? "";
                area._objects.Add(city);
                switch (city)
                {
                    case Human h: env._humans.Add(h); break;
                    case Vehicle v: env._vehicles.Add(v); break;
                    case Train t: env._trains.Add(t); break;
                }
            }
            // Ambient pieces get no BaseObject and join no list, but as children of the area they
            // count toward the view limits, which scenery does not.
            foreach (var a in areaContent.Ambient) BuildPiece(scene, c, a, a.Name, areaObject);
        }
        BuildCelebration.Create(scene);
        KeepCityInView(free, root);
        return env;
    }

    /// <summary>The free camera's view stays over the ground the city's areas cover, built or not.</summary>
    private static void KeepCityInView(TouchCameraController free, SceneObject city)
    {
        var renderers = city.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // With nothing to measure, ViewMin stays above ViewMax, which the controller reads as no
        // view limit.
        if (renderers.Count == 0) return;
        // Starts from a real box, because a default one would pull the world origin into the
        // union.
        var bounds = WorldBounds.Of(renderers[0]);
        for (int i = 1; i < renderers.Count; i++) bounds = bounds.Union(WorldBounds.Of(renderers[i]));
        // World z goes into the Y of these vectors, as the controller expects.
        free.ViewMin = new Vector2(bounds.Min.X, bounds.Min.Z);
        free.ViewMax = new Vector2(bounds.Max.X, bounds.Max.Z);
    }

    /// <summary>
    /// Matching is case-sensitive, and an unknown kind falls back to Prop: "tree" becomes a Prop,
    /// not a Tree.
    /// </summary>
    private static BaseObject AddKind(SceneObject obj, string kind) => kind switch
    {
        "Building" => obj.AddComponent<Building>(),
        "Tree" => obj.AddComponent<Tree>(),
        "Prop" => obj.AddComponent<Prop>(),
        "Vehicle" => obj.AddComponent<Vehicle>(),
        "Human" => obj.AddComponent<Human>(),
        "Boat" => obj.AddComponent<Boat>(),
        "Plane" => obj.AddComponent<Plane>(),
        "Train" => obj.AddComponent<Train>(),
        _ => obj.AddComponent<Prop>(),
    };

    /// <summary>
    /// Parts of the shared model are built first, then the piece's own, so a piece may use either
    /// or both. A model name that is not found is skipped without an error, leaving only the
    /// piece's own parts.
    /// </summary>
    private static SceneObject BuildPiece(Scene scene, CityContent c, PieceContent piece, string name, SceneObject parent)
    {
        var obj = scene.CreateObject(string.IsNullOrEmpty(name) ? "Piece" : name, parent);
        obj.Transform.LocalPosition = Vec(piece.At);
        obj.Transform.LocalEulerAngles = new Vector3(0f, piece.Turn, 0f);
        obj.Transform.LocalScale = new Vector3(piece.Scale);
        ModelContent? model = null;
        if (piece.Model is not null) c.Models.TryGetValue(piece.Model, out model);
        if (model is not null)
            foreach (var part in model.Parts) BuildPart(scene, obj, part, piece.Colors, model.Colors);
        foreach (var part in piece.Parts) BuildPart(scene, obj, part, piece.Colors, model?.Colors);
        if (piece.Path is { } path)
        {
            var follower = obj.AddComponent<PathFollower>();
            // The follower writes world position, so these points are not relative to the area or
            // to the piece's At. Once it has a path of non-zero length, it replaces At and, where
            // the path runs horizontally, Turn as well.
            follower.Points = path.Points.Select(Vec).ToArray();
            follower.Speed = path.Speed;
            follower.Loop = path.Loop;
            follower.StartDistance = path.Start;
        }
        return obj;
    }

    private static void BuildPart(Scene scene, SceneObject parent, PartContent part, Dictionary<string, string> colors, Dictionary<string, string>? modelColors)
    {
        var obj = scene.CreateObject(part.Mesh, parent);
        obj.Transform.LocalPosition = Vec(part.At);
        if (part.Turn is { } turn) obj.Transform.LocalEulerAngles = Vec(turn);
        var renderer = obj.AddComponent<MeshRenderer>();
        // Mesh must name a MeshKind member in exact case. Unlike an unknown model, kind or colour,
        // an unknown mesh throws and ends the build.
        renderer.Mesh = Enum.Parse<MeshKind>(part.Mesh);
        renderer.Size = Vec(part.Size);
        renderer.Material = new Material
        {
            Color = Color.FromHex(Resolve(part.Color, colors, modelColors)),
            Emission = part.Emission is null ? Color.Clear : Color.FromHex(Resolve(part.Emission, colors, modelColors)),
        };
    }

    /// <summary>
    /// A colour is either a hex value or a name, looked up in the piece's colours before the
    /// model's, so one model can be recoloured per piece. If the model maps "roof" to "#aa3300" and
    /// the piece maps it to "#3366cc", the piece's value wins; a name in neither gives magenta. The
    /// lookup is a single step, so palette values must be hex themselves, not other names.
    /// </summary>
    private static string Resolve(string color, Dictionary<string, string> colors, Dictionary<string, string>? modelColors)
    {
        if (CityContentLoader.IsHex(color)) return color;
        if (colors.TryGetValue(color, out var own)) return own;
        if (modelColors is not null && modelColors.TryGetValue(color, out var fallback)) return fallback;
        return "#ff00ff";
    }

    /// <summary>
    /// Null or any length other than three gives zero, so a malformed position lands on its
    /// parent's origin and a malformed size collapses the part to nothing, without an error.
    /// </summary>
    private static Vector3 Vec(float[] v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
