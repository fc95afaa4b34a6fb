/*
 * Stands in for the input, state and audio services so that tests can drive a board object and
 * read back what it asked for. Tests raise the input members themselves, while the recorders
 * append calls to lists in call order and carry nothing out.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

internal sealed class FakeInputController : IInputController
{
    public ObservableValue<bool> IsHold { get; } = new(false);
    public EventStream OnTapStart { get; } = new();
    public EventStream OnSwipeLeft { get; } = new();
    public EventStream OnSwipeRight { get; } = new();
    public EventStream OnSwipeUp { get; } = new();
    public EventStream OnSwipeDown { get; } = new();
    public void Initialize() { }
    public void Dispose() { }
}

/// <summary>Records the states the ball asks for instead of running them.</summary>
internal sealed class RecordingStateController : IStateController
{
    /// <summary>
    /// Settings is null when the state was requested through the overload without settings.
    /// </summary>
    public List<(IGameState State, StateSettings? Settings)> Entered { get; } = new();
    public void GoToState(IGameState state) => Entered.Add((state, null));
    public void GoToState(IGameState state, StateSettings settings) => Entered.Add((state, settings));
}

internal sealed class RecordingAudioManager : IAudioManager
{
    public AudioConfig Config { get; } = new() { Jump = new AudioClip("jump", [], 8000) };
    public List<string> Played { get; } = new();
    public void Initialize() { }
    /// <summary>
    /// A null clip adds no entry and the volume is dropped; ducking shares this list as "duck", so
    /// the order between the two can be checked.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume) { if (clip is not null) Played.Add(clip.Name); }
    public void DuckMusic() => Played.Add("duck");
}
