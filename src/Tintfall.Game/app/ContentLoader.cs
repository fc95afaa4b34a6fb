using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Registers every template and asset of the game with the resource registry.</summary>
public static class ContentLoader
{
    public static void RegisterAll(EngineHost host, AppSettings settings, ILogger log)
    {
        host.Resources.RegisterLoader(AudioManager.ConfigPath, SoundBank.CreateConfig);
        host.Resources.Register(AudioManager.ViewPath, AudioView.CreateTemplate());
        host.Resources.RegisterLoader(AudioManager.GameMusicPath, MusicBank.Game);
        host.Resources.RegisterLoader(AudioManager.CityMusicPath, MusicBank.City);
        LevelFiles.RegisterAll(host.Resources, settings.ContentDirectory, log);
        EffectTemplates.Register(host.Resources);
        host.Resources.Register(GameManager.LoadingViewPath, LoadingViewTemplate.Create());
        host.Resources.RegisterLoader(CityContentLoader.ResourcePath, () => CityContentLoader.LoadFromFolder(settings.ContentDirectory, log));
    }
}
