using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The frame in which a switch brings the city in behind the loading view draws none of the city yet, only its
/// backdrop, so its first drawing falls in the next frame and not in the one that built it.
/// </summary>
public sealed class CoveredSceneDrawingTests
{
    [Fact]
    public void The_city_brought_in_behind_the_loading_view_lends_its_camera_and_draws_nothing_until_shown()
    {
        var data = Path.Combine(Path.GetTempPath(), "tintfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            UiCheckProgram.City(data, areasDone: int.MaxValue, spent: 0);
            using var app = new GameApp(new AppSettings
            {
                DataDirectory = data,
                ContentDirectory = AppSettings.DefaultContentDirectory(),
                Offline = true,
                NoAnalytics = true,
            }, new Platform { Screen = new FixedScreen(540, 960) });
            app.Host.RethrowComponentExceptions = true;
            app.Start();
            var content = new FrameContent();
            for (int i = 0; i < 10; i++) app.Step(1f / 60f);

            app.Root.Resolve<IGameManager>().OpenCity();
            for (int i = 0; i < 30 && app.Host.Scenes.Current is not { Name: GameApp.CitySceneName }; i++) app.Step(1f / 60f);
            var city = app.Host.Scenes.Current!;
            // Brought in, then woken: two frames behind the view, neither drawing any of the city but its backdrop.
            for (int frame = 0; frame < 2; frame++)
            {
                if (frame == 1) app.Step(1f / 60f);
                Assert.True(city.IsCovered);
                content.Collect(app.Host);
                Assert.Same(city, content.Camera?.SceneObject.Scene);
                Assert.DoesNotContain(content.World.Meshes, m => m.SceneObject.Scene == city);
                Assert.DoesNotContain(content.Interface, item => item.Canvas.SceneObject.Scene == city);
                Assert.Contains(content.Interface, item => item.Canvas.SceneObject.Scene == app.Host.PersistentScene);
            }

            app.Step(1f / 60f);
            Assert.False(city.IsCovered);
            content.Collect(app.Host);
            Assert.Contains(content.World.Meshes, m => m.SceneObject.Scene == city);
            Assert.Contains(content.Interface, item => item.Canvas.SceneObject.Scene == city);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
