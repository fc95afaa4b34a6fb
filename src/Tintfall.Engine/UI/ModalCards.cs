namespace Tintfall.Engine;

/// <summary>
/// The cards that sit over the game and wait for an answer (privacy, level completed, settings, leaderboard...).
/// A card joins with <see cref="Show"/> when it appears and leaves with <see cref="Hide"/>; the card shown last is on
/// top. Once a frame, before the interface takes the pointer, the top card gets the keyboard and the gamepad:
/// Space, Enter or the south button press its main button, Escape or the east button its close button. Nothing
/// else acts on those keys while a card is shown, and while any card is shown (or in the frame one was answered)
/// swipes do not reach the ball.
/// </summary>
public sealed class ModalCards
{
    private readonly List<Card> _shown = new();

    /// <summary>Whether any card is shown now.</summary>
    public bool AnyShown => _shown.Count > 0;

    /// <summary>
    /// True for the whole frame when a card was shown as the frame began or a key answered one in it: the game's
    /// own input (swipes, the start key, a pause key) leaves that frame alone, so one press never acts twice.
    /// </summary>
    public bool BlocksThisFrame => _blockedAtStart || AnyShown || _keysTaken;

    /// <summary>The card on top, or null.</summary>
    public object? Top => _shown.Count > 0 ? _shown[^1].Owner : null;

    public int Count => _shown.Count;

    private bool _blockedAtStart;
    private bool _keysTaken;
    private readonly List<(object Owner, Func<InputState, bool> Keys)> _screenKeys = new();

    /// <summary>
    /// Puts <paramref name="owner"/>'s card on top (again, if it was already shown). <paramref name="main"/> runs for
    /// Space, Enter and the gamepad's south button; <paramref name="close"/> for Escape and the east button, and a card
    /// without one ignores them. <paramref name="keys"/>, if given, sees the frame's keys first (a focus moving over
    /// the card's switches); when it returns true it took them, and neither action runs.
    /// </summary>
    public void Show(object owner, Action? main, Action? close = null, Func<InputState, bool>? keys = null)
    {
        Remove(owner);
        _shown.Add(new Card(owner, main, close, keys));
    }

    /// <summary>
    /// Keys for a screen while no card is shown (a focus over a menu's buttons): <paramref name="keys"/> sees the
    /// frame's keys before the game does, and when it returns true it took them, so the frame counts as blocked
    /// (<see cref="BlocksThisFrame"/>) and they do not also steer or start anything. The last one added asks first.
    /// </summary>
    public void AddScreenKeys(object owner, Func<InputState, bool> keys)
    {
        RemoveScreenKeys(owner);
        _screenKeys.Add((owner, keys));
    }

    public void RemoveScreenKeys(object owner)
    {
        for (int i = _screenKeys.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_screenKeys[i].Owner, owner)) _screenKeys.RemoveAt(i);
    }

    /// <summary>Takes the card away; a card that is not shown is ignored.</summary>
    public void Hide(object owner) => Remove(owner);

    public bool IsShown(object owner) => IndexOf(owner) >= 0;

    /// <summary>Runs once a frame from the loop, before the interface reads the pointer.</summary>
    internal void ProcessInput(InputState input)
    {
        _blockedAtStart = _shown.Count > 0;
        _keysTaken = false;
        if (_shown.Count == 0)
        {
            for (int i = _screenKeys.Count - 1; i >= 0 && !_keysTaken; i--)
                _keysTaken = _screenKeys[i].Keys(input);
            return;
        }
        var top = _shown[^1];
        if (top.Keys?.Invoke(input) == true) return;
        bool confirm = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South);
        bool back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        if (confirm) top.Main?.Invoke();
        else if (back) top.Close?.Invoke();
    }

    /// <summary>Forgets every card, as when the loop is torn down.</summary>
    public void Clear()
    {
        _shown.Clear();
        _screenKeys.Clear();
    }

    private void Remove(object owner)
    {
        int i = IndexOf(owner);
        if (i >= 0) _shown.RemoveAt(i);
    }

    private int IndexOf(object owner)
    {
        for (int i = 0; i < _shown.Count; i++)
            if (ReferenceEquals(_shown[i].Owner, owner)) return i;
        return -1;
    }

    private readonly record struct Card(object Owner, Action? Main, Action? Close, Func<InputState, bool>? Keys);
}
