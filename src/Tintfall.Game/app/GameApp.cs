using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The whole game on top of an engine host: registers content and scenes, builds the application root and
/// opens the game scene. The desktop host and the headless tests drive it the same way.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const string GameSceneName = "Game";
    public const string CitySceneName = "City";

    public GameApp(AppSettings settings, Platform? platform = null)
    {
        Settings = settings;
        Host = new EngineHost(platform);
        Log = Host.LoggerFactory.CreateLogger("Tintfall");
    }

    public AppSettings Settings { get; }
    public EngineHost Host { get; }
    public ILogger Log { get; }
    public DiContainer Root => Host.RootContainer ?? throw new InvalidOperationException("Not started.");

    /// <summary>Runs once: content, scenes, application root, then the game scene.</summary>
    public void Start()
    {
        // A replay writes nothing, so it needs no data folder.
        if (Settings.Replay is null) Directory.CreateDirectory(Settings.DataDirectory);
        SimulatedDeviceScreen.Install(Host.Platform, Settings.SimulateDevice, Log);
        ContentLoader.RegisterAll(Host, Settings, Log);
        Host.Scenes.Register(new SceneDefinition(GameSceneName, () => new GameInstaller(), GameScene.Build));
        Host.Scenes.Register(new SceneDefinition(CitySceneName, () => new CityInstaller(), CityScene.Build));
        Host.BuildRoot(new GlobalInstaller(Settings));
        Host.PersistentScene.Instantiate(FpsCounter.CreateTemplate());
        Host.PersistentScene.Instantiate(SaveNotice.CreateTemplate());
        if (Settings.Replay is { } replay)
        {
            Host.PersistentScene.Instantiate(ReplayBadge.CreateTemplate());
            // The board must be asked for at the same point of a frame as it was when the attempt was recorded.
            if (replay.StartKind == ReplayStart.SceneLoad) Host.Scenes.LoadSceneAsync(GameSceneName, frames: 1);
            else Host.Scenes.LoadScene(GameSceneName);
            return;
        }
        var first = Settings.StartScene is { } start && Host.Scenes.HasScene(start) ? start : GameSceneName;
        if (Settings.StartScene is { } asked && asked != first) Log.LogWarning("There is no scene {Scene}; the game opens instead", asked);
        Host.Scenes.LoadScene(first);
    }

    public void Step(float realDelta) => Host.Step(realDelta);

    /// <summary>
    /// Writes every saved change made so far and waits until it is on disk (at most <paramref name="timeout"/>);
    /// false when it could not be written. Quitting calls it; disposing the game does too.
    /// </summary>
    public bool FlushSaves(TimeSpan? timeout = null)
    {
        if (Host.RootContainer is not { IsDisposed: false } root) return true;
        bool prefs = root.Resolve<PrefsService>().Flush(timeout);
        bool leaderboard = !root.TryResolve(typeof(LocalGamesService), out var games)
            || ((LocalGamesService)games!).FlushSaves(timeout ?? PreferenceStore.FlushTimeout);
        // Attempts still on their way to a score server wait a little; what cannot be sent now goes next run.
        bool outbox = !root.TryResolve(typeof(OnlineGamesService), out var online)
            || ((OnlineGamesService)online!).Flush(timeout ?? OnlineGamesService.FlushTimeout);
        return prefs && leaderboard && outbox;
    }

    public T Resolve<T>() where T : notnull =>
        Host.Scenes.CurrentContainer is { } scene ? scene.Resolve<T>() : Root.Resolve<T>();

    public void Dispose() => Host.Dispose();
}
