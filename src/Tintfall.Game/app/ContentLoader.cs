using Microsoft.Extensions.Logging;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Registers every template and asset of the game with the resource registry.</summary>
public static class ContentLoader
{
    public static void RegisterAll(EngineHost host, AppSettings settings, ILogger log)
    {
        // A replay checked without a window is heard by nobody and never goes to the city: it makes no sounds and
        // leaves the city's content until something asks for it. Nothing it plays depends on either.
        bool unheard = settings.Replay is not null && !settings.Windowed;
        // The sound effects are synthesised from the start on other threads, while the rest of the game is set up.
        var sounds = unheard ? Task.FromResult(new AudioConfig()) : Task.Run(SoundBank.CreateConfig);
        host.Resources.RegisterLoader(AudioManager.ConfigPath, () => sounds.Result);
        host.Resources.Register(AudioManager.ViewPath, AudioView.CreateTemplate());
        host.Resources.RegisterLoader(AudioManager.GameMusicPath, MusicBank.Game);
        host.Resources.RegisterLoader(AudioManager.CityMusicPath, MusicBank.City);
        LevelFiles.RegisterAll(host.Resources, settings.ContentDirectory, log);
        EffectTemplates.Register(host.Resources);
        host.Resources.Register(GameManager.LoadingViewPath, LoadingViewTemplate.Create());
        // The city's content is read and parsed on another thread from the start, so that the first switch to the
        // city (a frame that already builds a whole scene) finds it ready instead of reading a file and warming the
        // JSON reader for its types. The same thread then builds the city once where nobody sees it (see
        // CityScene.WarmUp); the content is handed out as soon as it is parsed, not when the warm-up is over.
        if (unheard)
        {
            host.Resources.RegisterLoader(CityContentLoader.ResourcePath, () => CityContentLoader.LoadFromFolder(settings.ContentDirectory, log));
            return;
        }
        var city = Task.Run(() => CityContentLoader.LoadFromFolder(settings.ContentDirectory, log));
        city.ContinueWith(parsed => CityScene.WarmUp(host, parsed.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
        host.Resources.RegisterLoader(CityContentLoader.ResourcePath, () => city.Result);
    }
}
