/*
 * Stands in for the game services a board is wired to, so that a level can be stepped without the
 * rest of the game. The controller fakes hold real observable values and event streams which a
 * test can read or drive, while their methods do nothing. The two recording fakes append what is
 * asked of them to a list in call order, for the test to read back.
 */
using Tintfall.Engine;

namespace Tintfall.Tests.Objects;

internal sealed class FakeGameController : IGameController
{
    public ObservableValue<bool> IsPlaying { get; } = new(false);
    public ObservableValue<int> Score { get; } = new(0);
    public EventStream<bool> OnComplete { get; } = new();
    public void Initialize() { }
    public void NextLevel() { }
    public void RestartLevel() { }
    public void QuitLevel() { }
}

internal sealed class FakeLevelController : ILevelController
{
    public ObservableValue<Level?> Level { get; } = new(null);
    public ObservableValue<int> LevelNumber { get; } = new(0);
    public ObservableValue<int> Score { get; } = new(0);
    public ObservableValue<int> Coins { get; } = new(0);
    public ObservableValue<float> Progress { get; } = new(0);
    /// <summary>
    /// Seeded afresh for each fake, so a test that builds a random board may assert only what holds
    /// for any draw.
    /// </summary>
    public RandomSource Random { get; } = new(RandomSource.DrawSeed());
    public ulong? NextSeed { get; set; }
    public void Initialize() { }
    public void InitLevel(int level) { }
}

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
    /// A null clip leaves no entry and the volume is dropped, so the list tells which clips were
    /// asked for but not how loud.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume) { if (clip is not null) Played.Add(clip.Name); }
    /// <summary>
    /// Goes into the same list as the clip names, which keeps its order relative to the sounds.
    /// </summary>
    public void DuckMusic() => Played.Add("duck");
}
