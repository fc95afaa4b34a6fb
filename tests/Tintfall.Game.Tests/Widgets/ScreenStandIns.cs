/*
 * Provides in-memory replacements for the services the game screen's widgets use, so tests need no
 * disk, browser or real scene switch. Create builds new instances on each call, in an array that
 * fits WidgetFixture's constructor, so one test's state does not reach the next.
 */
using Tintfall.Engine;

namespace Tintfall.Tests;

/// <summary>
/// What the game screen's menu and its settings and privacy panels need besides the screen's own services:
/// settings on, privacy already accepted (so its panel stays out of the way), sounds, links and scene
/// switches only recorded.
/// </summary>
internal static class ScreenStandIns
{
    public static object[] Create() =>
        [new RecordedSwitches(), new RecordingAudio(), new FixedSettings(), new AcceptedPrivacyPrefs(), new RecordedLinks()];

    /// <summary>
    /// Keeps the method names in call order; the current scene stays as it is.
    /// </summary>
    internal sealed class RecordedSwitches : IGameManager
    {
        public readonly List<string> Calls = new();
        public void Initialize() { }
        public void OpenCity() => Calls.Add(nameof(OpenCity));
        public void CloseCity() => Calls.Add(nameof(CloseCity));
    }

    /// <summary>
    /// The values are only starting points: a test can set them and observers will hear of it, but
    /// ResetDefaults does not restore them.
    /// </summary>
    internal sealed class FixedSettings : ISettingsManager
    {
        public ObservableValue<bool> Haptic { get; } = new(true);
        public ObservableValue<bool> Sound { get; } = new(true);
        public ObservableValue<bool> ColorMarks { get; } = new(false);
        public ObservableValue<bool> Music { get; } = new(true);
        public ObservableValue<bool> FullQuality { get; } = new(false);
        public void Initialize() { }
        public void ResetDefaults() { }
    }

    /// <summary>
    /// Reads are strict about type: after an int 5 is saved, LoadFloat gives 0 and LoadBool gives
    /// false, just as for a missing key.
    /// </summary>
    internal sealed class AcceptedPrivacyPrefs : IPrefsService
    {
        private readonly Dictionary<string, object?> _values = new() { [SavedKeys.PrivacyAccepted] = true };
        public bool HasKey(string key) => _values.ContainsKey(key);
        public void Save<T>(string key, T data) => _values[key] = data;
        public void Delete(string key) => _values.Remove(key);
        public int LoadInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        public float LoadFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
        public bool LoadBool(string key) => _values.TryGetValue(key, out var v) && v is true;
        /// <summary>
        /// Falls back to a new T, which therefore needs a parameterless constructor.
        /// </summary>
        public T Load<T>(string key) => _values.TryGetValue(key, out var v) && v is T t ? t : Activator.CreateInstance<T>();
    }

    /// <summary>
    /// Announces each call by its method name; a test has to subscribe to see it.
    /// </summary>
    internal sealed class RecordedLinks : IWebManager
    {
        public EventStream<string> OnFunctionCall { get; } = new();
        public void OpenContactUs() => OnFunctionCall.Fire(nameof(OpenContactUs));
        public void OpenPrivacy() => OnFunctionCall.Fire(nameof(OpenPrivacy));
        public void OpenStore() => OnFunctionCall.Fire(nameof(OpenStore));
    }
}
