using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

// The contracts the services know each other by. Each service class is named after its contract without the I.

public interface IPrefsService
{
    bool HasKey(string key);
    /// <summary>Ints and floats are stored as themselves, bools as the int 1 or 0, anything else as compact JSON text.</summary>
    void Save<T>(string key, T data);
    void Delete(string key);
    int LoadInt(string key);
    float LoadFloat(string key);
    bool LoadBool(string key);
    /// <summary>The value whose JSON text is stored under the key, or a fresh one when it is missing or unreadable.</summary>
    T Load<T>(string key);
}

public interface IProfileManager : IInitializable
{
    /// <summary>The player's coin balance.</summary>
    ObservableValue<int> Coins { get; }
}

public interface ISettingsManager : IInitializable
{
    ObservableValue<bool> Haptic { get; }
    ObservableValue<bool> Sound { get; }
    /// <summary>Symbols for the colours on cubes, gates and the ball; off until the player switches them on.</summary>
    ObservableValue<bool> ColorMarks { get; }
    /// <summary>Whether the music plays (while sound is on); saved under its own key, beside the settings record.</summary>
    ObservableValue<bool> Music { get; }
    /// <summary>
    /// The picture always at full sharpness (QUALITY: FULL); off (AUTO, the default) lets the window draw the world
    /// with fewer pixels when its frames run late. Saved under its own key.
    /// </summary>
    ObservableValue<bool> FullQuality { get; }
    void ResetDefaults();
}

public interface IInputController : IInitializable, IDisposable
{
    ObservableValue<bool> IsHold { get; }
    EventStream OnTapStart { get; }
    EventStream OnSwipeLeft { get; }
    EventStream OnSwipeRight { get; }
    EventStream OnSwipeUp { get; }
    EventStream OnSwipeDown { get; }

    /// <summary>Forgets a gesture in progress and the stick's push, so a new attempt starts from the same state every time.</summary>
    void ForgetGesture() { }
}

public interface ITimeController : IInitializable, IDisposable
{
    void IncreaseTimeScale(float value);
    void ResetTimeScale();
}
