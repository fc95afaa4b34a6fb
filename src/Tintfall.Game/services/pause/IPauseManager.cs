using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Pauses a level in play: Escape or P, or the window losing the focus, stop the game scene and show the PAUSED
/// card over it; the card resumes, opens the settings, or goes home to the menu.
/// </summary>
public interface IPauseManager : IInitializable, IDisposable
{
    ObservableValue<bool> IsPaused { get; }

    /// <summary>Pauses the level being played; false (and nothing happens) when no level is being played.</summary>
    bool Pause();

    /// <summary>Takes the card away and lets the level go on from the very frame it stopped at.</summary>
    void Resume();

    /// <summary>Opens the game screen's settings over the paused level; the card comes back when they close.</summary>
    void OpenSettings();

    /// <summary>Gives the level up and goes back to the menu, the same level waiting for a tap.</summary>
    void GoHome();
}
