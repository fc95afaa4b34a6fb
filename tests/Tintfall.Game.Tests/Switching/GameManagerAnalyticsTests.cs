/*
 * Checks that switching between the game and city scenes reports the visit to analytics and
 * completes with or without a loading view. A real GameManager runs in a bare host with two empty
 * scenes, and a recording fake collects its analytics calls in order. OpenCity and CloseCity only
 * begin a switch, so frames must be run before the current scene is read.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class GameManagerAnalyticsTests
{
    private sealed class RecordingAnalytics : IAnalyticsManager
    {
        public readonly List<string> Events = new();
        public void Initialize() { }
        public void LevelStart(int level) => Events.Add($"start {level}");
        /// <summary>
        /// Keeps only the level number; score and success are dropped from the recorded text.
        /// </summary>
        public void LevelComplete(int level, int score, bool success) => Events.Add($"complete {level}");
        public void CityStart() => Events.Add("city start");
        public void CityEnd() => Events.Add("city end");
        public void NewCityItemBuilt() => Events.Add("built");
    }

    private sealed class Root : Installer
    {
        public override void InstallBindings()
        {
            Bind<GameManager>();
            // Bound beside the manager, so the test can resolve this type and read the list that
            // the manager has written to.
            Bind<RecordingAnalytics>();
        }
    }

    private static EngineHost NewHost()
    {
        var host = new EngineHost();
        // The template is registered before the root is built, so the manager can find it under
        // its path when a switch needs it.
        host.Resources.Register(GameManager.LoadingViewPath, LoadingViewTemplate.Create());
        host.Scenes.Register(new SceneDefinition(GameApp.GameSceneName, () => null));
        host.Scenes.Register(new SceneDefinition(GameApp.CitySceneName, () => null));
        host.BuildRoot(new Root());
        // The host starts in the game scene, since opening the city is a switch away from it.
        host.Scenes.LoadScene(GameApp.GameSceneName);
        return host;
    }

    [Fact]
    public void Each_switch_reports_the_city_visit_before_it_starts_loading()
    {
        using var host = NewHost();
        var analytics = host.RootContainer!.Resolve<RecordingAnalytics>();
        var manager = host.RootContainer.Resolve<IGameManager>();

        manager.OpenCity();
        Assert.Equal(["city start"], analytics.Events);
        // No frame has run yet: the event is already recorded while the load is still pending,
        // which fixes the order of the two.
        Assert.NotNull(host.Scenes.Pending);
        // Ten frames let the first switch finish before the way back is requested.
        host.RunFrames(10);
        manager.CloseCity();
        host.RunFrames(10);

        Assert.Equal(["city start", "city end"], analytics.Events);
        Assert.Equal(GameApp.GameSceneName, host.Scenes.Current!.Name);
    }

    [Fact]
    public void Without_a_loading_view_template_the_switch_still_happens()
    {
        // Same setup as NewHost but with no template registered, so the manager has to switch
        // scenes with nothing to show meanwhile.
        using var host = new EngineHost();
        host.Scenes.Register(new SceneDefinition(GameApp.GameSceneName, () => null));
        host.Scenes.Register(new SceneDefinition(GameApp.CitySceneName, () => null));
        host.BuildRoot(new Root());
        host.Scenes.LoadScene(GameApp.GameSceneName);

        host.RootContainer!.Resolve<IGameManager>().OpenCity();
        host.RunFrames(10);

        Assert.Equal(GameApp.CitySceneName, host.Scenes.Current!.Name);
    }
}
