/*
 * Opens the city through CityFixture, mostly with SmallCity and a chosen saved record, then
 * presses, drags and steps simulated time. The checks read the state of the scene: which objects
 * are active, which material they wear, and where the camera stands. Delays are tested from both
 * sides, with one check shortly before the moment and one shortly after, so changing a delay in
 * the game means changing the steps here. CityFrameTests runs the shipped city instead and
 * measures what its frames allocate.
 */
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>What the city shows of the saved record, and where its camera looks.</summary>
public class CitySceneTests
{
    /// <summary>
    /// The hall is paid in full and the bush has 20 of its 100 coins. The lamp and the whole of
    /// South are missing from the record, as they are when nothing has been spent on them.
    /// </summary>
    private const string HallBoughtBushStarted =
        """{"Areas":[{"Id":"North","Objects":[{"Id":"Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bush","SpentCoins":20}]}]}""";

    [Fact]
    public void A_first_visit_shows_the_first_area_with_only_its_first_object_in_the_highlight()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        var env = city.Environment;
        var highlight = env.SelectedMaterial;
        Assert.Equal("highlight", highlight.Look);
        Assert.True(highlight.Color.A < 1f);
        Assert.True(highlight.Emission.A > 0f);

        Assert.True(env.GetArea("North")!.SceneObject.ActiveInHierarchy);
        Assert.False(env.GetArea("South")!.SceneObject.ActiveInHierarchy);
        var hall = city.Object("North", "Hall");
        Assert.True(hall.SceneObject.ActiveInHierarchy);
        Assert.True(hall.IsWearing(highlight));
        // Bush and Lamp are switched off themselves, since their area is shown. The objects of
        // South are hidden through their area, so those checks use ActiveInHierarchy.
        Assert.False(city.Object("North", "Bush").SceneObject.ActiveSelf);
        Assert.False(city.Object("North", "Lamp").SceneObject.ActiveSelf);
        // People and traffic of an area not yet started stay hidden.
        Assert.False(city.Object("South", "Walker").SceneObject.ActiveInHierarchy);
        // Ambient traffic is a child of its area, so it appears and disappears with it.
        Assert.False(env.GetArea("South")!.SceneObject.FindChild("Car")!.ActiveInHierarchy);
    }

    [Fact]
    public void Bought_objects_wear_their_own_look_and_the_one_under_way_the_highlight_until_it_is_announced()
    {
        using var city = new CityFixture(1000, HallBoughtBushStarted, CityFixture.SmallCity);
        var highlight = city.Environment.SelectedMaterial;
        var hall = city.Object("North", "Hall");
        var bush = city.Object("North", "Bush");
        var camera = city.Environment.Camera!.Transform;
        // The camera's position is caught at the moment of purchase, because the camera may move
        // in the frames before the flare is checked.
        var cameraAt = Vector3.Zero;
        city.Controller.ObjectBought.Subscribe(_ => cameraAt = camera.Position);
        Assert.False(hall.IsWearing(highlight));
        Assert.Equal(Color.FromHex("#ff8800"), hall.Renderers[0].Material.Color);
        Assert.True(bush.IsWearing(highlight));

        city.PressBuild();
        city.Ticks(14); // 20 + 14 × 6 = 104: paid on the 14th step
        // The purchase is recorded at once, but the look changes later: the bush is bought here
        // and still wears the highlight.
        Assert.True(bush.Data!.IsBought);
        Assert.True(bush.IsWearing(highlight));
        var celebration = city.Scene.FindComponent<BuildCelebration>()!;
        Assert.Equal(0, celebration.Celebrated);
        city.Game.StepSeconds(0.55f);
        Assert.False(bush.IsWearing(highlight));
        // It pops and stars burst from its top, at the city's scale.
        Assert.Equal(1, celebration.Celebrated);
        Assert.True(celebration._stars.IsAlive);
        Assert.True(bush.Transform.LocalScale.X > 1f);
        Assert.Equal(6f, celebration.Transform.Position.Y, 1); // the top of its 6-unit box
        // The flares burst 50 units in front of it, on the line to the camera.
        var flare = Assert.Single(city.Scene.FindComponents<FlaresAnimation>()).Transform.Position;
        // The two distances together prove the direction. If the flare is 50 from the bush, and
        // its distance from the camera is the full distance less 50, it can only lie on the
        // straight line between them.
        Assert.Equal(50f, Vector3.Distance(flare, bush.Position), 2);
        Assert.Equal(Vector3.Distance(cameraAt, bush.Position) - 50f, Vector3.Distance(cameraAt, flare), 2);
        city.Game.StepSeconds(0.3f);
        // The pop is over 0.85 s after the last build tick, with the scale back at 1.
        Assert.Equal(1f, bush.Transform.LocalScale.X, 3);

        // A second after its own look the next object shows, in the highlight, and the camera turns to it.
        var lamp = city.Object("North", "Lamp");
        Assert.False(lamp.SceneObject.ActiveSelf);
        // This makes 1.55 s since the last build tick; at 0.85 s the lamp was still hidden.
        city.Game.StepSeconds(0.7f);
        Assert.True(lamp.SceneObject.ActiveInHierarchy);
        Assert.True(lamp.IsWearing(highlight));
        Assert.Same(lamp.SceneObject, city.Environment.ObjectCamera!.Follow);
    }

    [Fact]
    public void The_cheer_goes_to_the_object_just_bought_when_an_earlier_area_has_one_of_the_same_name()
    {
        // Both lamps have the same id and price and differ only in area and place, x 0 and x 30,
        // so the position shows which one is cheered.
        const string twoLamps = """
        {
          "models": { "box": { "parts": [ { "mesh": "Cube", "size": [2, 6, 2], "at": [0, 3, 0], "color": "#ff8800" } ] } },
          "areas": [
            { "id": "North", "objects": [ { "id": "Lamp", "kind": "Prop", "price": 15, "model": "box", "at": [0, 0, 40] } ] },
            { "id": "South", "objects": [ { "id": "Lamp", "kind": "Prop", "price": 15, "model": "box", "at": [30, 0, 0] } ] } ]
        }
        """;
        // South's lamp has 14 of its 15 coins, so a single tick buys it. North's is already bought
        // and would be found first by a search on the name alone.
        using var city = new CityFixture(10,
            """{"Areas":[{"Id":"North","Objects":[{"Id":"Lamp","SpentCoins":15,"IsBought":true}],"IsCompleted":true},{"Id":"South","Objects":[{"Id":"Lamp","SpentCoins":14}]}]}""",
            twoLamps);
        city.PressBuild();
        city.Ticks(1);
        city.Game.StepSeconds(0.55f);
        var celebration = city.Scene.FindComponent<BuildCelebration>()!;
        Assert.Equal(1, celebration.Celebrated);
        Assert.Equal(30f, celebration.Transform.Position.X, 1);
        Assert.True(city.Object("South", "Lamp").Transform.LocalScale.X > 1f);
        // The earlier lamp must not pop, so its scale is compared exactly.
        Assert.Equal(1f, city.Object("North", "Lamp").Transform.LocalScale.X);
    }

    [Fact]
    public void An_area_without_an_authored_list_builds_its_active_objects_in_hierarchy_order()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        // The template has an Area but sets no object list on it, so the area must collect the
        // objects from its children when it is instantiated.
        var template = new Template("Extra", root =>
        {
            var scene = root.Scene;
            root.AddComponent<Area>();
            scene.CreateObject("Shed", root).AddComponent<Building>();
            var row = scene.CreateObject("Row", root);
            scene.CreateObject("Pine", row).AddComponent<Tree>();
            var hidden = scene.CreateObject("Hidden", row);
            hidden.AddComponent<Prop>();
            hidden.SetActive(false);
            scene.CreateObject("Bench", root).AddComponent<Prop>();
        });
        var area = city.Scene.Instantiate(template).GetComponent<Area>()!;
        // The order is depth first: Pine sits inside Row, which comes before Bench, so Pine is
        // second although it lies deeper. Hidden is inactive and left out, which makes the count
        // 3. The ids come from the names of the scene objects.
        Assert.Equal(["Shed", "Pine", "Bench"], area.Objects.Select(o => o.Id));
        Assert.Equal(3, area.ObjectsCount);
        Assert.Same(area.Objects[1], area.GetObject("Pine"));
    }

    [Fact]
    public void The_opening_view_blends_to_the_object_after_a_second_and_frames_it()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        var brain = city.Environment.CameraBrain!;
        var camera = city.Environment.Camera!;
        // The checks fall at 0.9 s, still on the opening camera, at 1.1 s, in the middle of the
        // blend, and at 2.3 s, when the blend is over.
        city.Game.StepSeconds(0.9f);
        Assert.Equal("Opening Camera", brain.LiveCamera!.Name);
        city.Game.StepSeconds(0.2f);
        Assert.Equal("Object Camera", brain.LiveCamera!.Name);
        Assert.True(brain.IsBlending);
        city.Game.StepSeconds(1.2f);
        Assert.False(brain.IsBlending);

        // The framing takes the whole hall, spire and all (10 units), not just its first part.
        var hall = city.Object("North", "Hall");
        // The box reaches from 0 to 6 and the spire, centred at 8 and 4 high, from 6 to 10. A
        // height of 10 gives an offset of 70 and an aim of 2.5; the box alone would give 62 and
        // 1.5.
        Assert.Equal(2 * 10 + 50, city.Environment.ObjectCamera!.Body.Offset.Y, 3);
        Assert.Equal(10 / 4f, city.Environment.ObjectCamera.Aim.TrackedObjectOffset.Y, 3);
        Assert.Equal(hall.Position + city.Environment.ObjectCamera.Body.Offset, camera.Transform.Position);
        var onScreen = camera.WorldToScreenPoint(hall.Position);
        Assert.InRange(onScreen.X, 0, 1080);
        Assert.InRange(onScreen.Y, 0, 1920);
        // Z is the depth in front of the camera. It is checked because a point behind the camera
        // can also project to coordinates inside the screen.
        Assert.True(onScreen.Z > 0);
    }

    [Fact]
    public void A_drag_on_the_city_frees_the_camera_until_five_seconds_after_release()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        // Waits until the opening blend is over; otherwise the blend itself would move the camera
        // and the check after the drag would prove nothing.
        city.Game.StepSeconds(2.5f);
        var env = city.Environment;
        var camera = env.Camera!.Transform;
        var input = city.Game.Input;

        // A press on the build button is not a drag of the city.
        city.PressBuild();
        Assert.False(env.IsFreeCamera);
        city.ReleaseBuild();

        var before = camera.Position;
        input.PressMouse(MouseButton.Left, new Vector2(540, 1200));
        city.Game.Step();
        // The press alone frees the camera, before the finger has moved.
        Assert.True(env.IsFreeCamera);
        input.MousePosition = new Vector2(740, 1000);
        city.Game.Step();
        Assert.NotEqual(before, camera.Position);
        input.ReleaseMouse(MouseButton.Left);
        // The five seconds run from the release: still free at 4.9 s, no longer at 5.1 s.
        city.Game.StepSeconds(4.9f);
        Assert.True(env.IsFreeCamera);
        city.Game.StepSeconds(0.2f);
        Assert.False(env.IsFreeCamera);
        // Leaves time for the blend back, after which the camera must stand exactly at the object
        // plus its offset.
        city.Game.StepSeconds(1.2f);
        Assert.Equal(city.Object("North", "Hall").Position + env.ObjectCamera!.Body.Offset, camera.Position);
    }

    [Fact]
    public void Two_fingers_lifted_together_start_no_return_only_a_later_lone_release_does()
    {
        using var city = new CityFixture(content: CityFixture.SmallCity);
        city.Game.StepSeconds(2f);
        var env = city.Environment;
        var input = city.Game.Input;
        input.SetTouch(1, new Vector2(400, 1200), TouchPhase.Began);
        input.SetTouch(2, new Vector2(700, 1200), TouchPhase.Began);
        city.Game.Step();
        Assert.True(env.IsFreeCamera);
        // Both touches end in the same frame, so neither is a lone release. Six seconds, longer
        // than the usual five, must not bring the camera back.
        input.SetTouch(1, new Vector2(400, 1200), TouchPhase.Ended);
        input.SetTouch(2, new Vector2(700, 1200), TouchPhase.Ended);
        city.Game.StepSeconds(6f);
        Assert.True(env.IsFreeCamera);

        // A third finger goes down and up by itself, and its release starts the five seconds.
        input.SetTouch(3, new Vector2(500, 1300), TouchPhase.Began);
        city.Game.Step();
        input.SetTouch(3, new Vector2(500, 1300), TouchPhase.Ended);
        city.Game.StepSeconds(4.9f);
        Assert.True(env.IsFreeCamera);
        city.Game.StepSeconds(0.2f);
        Assert.False(env.IsFreeCamera);
    }
}

public class CityFrameTests
{
    [Fact]
    public void A_city_frame_with_traffic_moving_and_the_camera_following_allocates_nothing()
    {
        // The town hall is built and the bakery started, but the button is not pressed, so the
        // frames measured hold traffic and camera work and no building.
        using var city = new CityFixture(content: null,
            cityRecord: """{"Areas":[{"Id":"Main Street","Objects":[{"Id":"Town Hall","SpentCoins":1000,"IsBought":true},{"Id":"Bakery","SpentCoins":10}]}]}""");
        // Lets the opening view and its blend pass before measuring.
        city.Game.StepSeconds(3f);
        var windows = AllocationWindows.UntilClean(() => city.Game.Step(120));
        // Only the last window has to be zero; earlier ones may have allocated, and their sizes go
        // into the failure message.
        Assert.True(windows[^1] == 0, $"every window of 120 frames allocated: {string.Join(", ", windows)} bytes");
    }
}
