using Tintfall.Engine;

namespace Tintfall;

/// <summary>The application root: services that live for the whole run.</summary>
public sealed class GlobalInstaller(AppSettings settings) : Installer
{
    public override void InstallBindings()
    {
        BindInstance(settings);
        InstallManagers();
        if (settings.Autoplay) Bind<AutoplaySession>();
        if (settings.Replay is not null)
        {
            Bind<ReplayPlayer>();
        }
        else
        {
            Bind<ReplayStore>();
            Bind<ReplayRecorder>();
        }
    }

    private void InstallManagers()
    {
        Bind<GameManager>();
        Bind<ProfileManager>();
        Bind<SettingsManager>();
        Bind<AudioManager>();
        Bind<SocialManager>();
        Bind<AnalyticsManager>();
        Bind<WebManager>();
        Bind<SaveHealth>();
        Bind<PauseManager>();
        Bind<PrefsService>();
        Bind<AttemptSeeds>();
        Bind<DailyManager>();
        Bind<ReplayViewer>();
        // The platform services behind the social and analytics managers; created when those need them.
        Bind<LocalGamesService>();
        // Against a score server the games service is the online one, which keeps the local one for when it is away.
        if (settings.Server is not null) Bind<OnlineGamesService>();
        Bind<LocalAnalyticsClient>();
    }
}
