using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A focus the keys move over a screen's buttons or a card's switches, shown as a gold ring around the one in focus.
/// Tab steps through them in order; the arrows (and the D-pad) go to the nearest one that way; Space, Enter or the
/// gamepad's south button press it. Only Tab brings it up, so until then Space and Enter answer a card as they always
/// do and the arrows and Space steer and start the game. On a card (<see cref="_card"/>) Escape stays the card's way
/// back; on a screen, Escape, the east button or a mouse press put the focus away again, so it never stands between a
/// player and the board.
/// </summary>
public sealed class KeyFocus : Component, ILateUpdatable
{
    /// <summary>How far the ring stands out around the focused widget, in reference units.</summary>
    public const float RingGrow = 14f;
    public const float RingWidth = 7f;
    public const string RingName = "FocusRing";

    internal readonly List<Selectable> _items = new();
    /// <summary>The card this focus belongs to, whose keys it sees while the card is on top; null for a screen.</summary>
    internal object? _card;
    /// <summary>When a screen's focus may take keys (its menu shown, say); always when null.</summary>
    internal Func<bool>? _available;

    private int _index = -1;
    private SceneObject? _ring;

    /// <summary>The widget in focus, or null while none is.</summary>
    public Selectable? Focused => _index >= 0 && _index < _items.Count ? _items[_index] : null;

    public IReadOnlyList<Selectable> Items => _items;

    protected override void OnEnable()
    {
        if (_card is null) Scene.Host.Modals.AddScreenKeys(this, TakeScreenKeys);
    }

    protected override void OnDisable()
    {
        Scene.Host.Modals.RemoveScreenKeys(this);
        Clear();
    }

    protected override void OnDestroy() => Scene.Host.Modals.RemoveScreenKeys(this);

    public void LateUpdate()
    {
        // A focus on something that went away (its menu hidden, a button switched off) is put away with it.
        if (_index < 0) return;
        if ((_card is null && _available is { } available && !available()) || Focused is not { } f || !Usable(f)) Clear();
    }

    /// <summary>Puts the focus away.</summary>
    public void Clear()
    {
        _index = -1;
        if (_ring is { IsDestroyed: false }) _ring.SetActive(false);
    }

    private bool TakeScreenKeys(InputState input)
    {
        if (!IsActiveAndEnabled || (_available is { } available && !available()))
        {
            if (_index >= 0) Clear();
            return false;
        }
        if (_index >= 0 && (input.GetMouseButtonDown(MouseButton.Left) || input.TouchCount > 0))
        {
            Clear();
            return false;
        }
        return TakeKeys(input, arrowsBringFocus: false, escapeClears: true);
    }

    /// <summary>A focus over the card's buttons, added to its root.</summary>
    internal static KeyFocus OnCard(object card, SceneObject root, params Selectable?[] items)
    {
        var focus = root.AddComponent<KeyFocus>();
        focus._card = card;
        foreach (var item in items)
            if (item is not null) focus._items.Add(item);
        return focus;
    }

    /// <summary>The card's keys: true when the focus took them this frame.</summary>
    internal bool TakeCardKeys(InputState input) => IsActiveAndEnabled && TakeKeys(input, arrowsBringFocus: false, escapeClears: false);

    private bool TakeKeys(InputState input, bool arrowsBringFocus, bool escapeClears)
    {
        var tab = input.GetKeyDown(Key.Tab);
        var direction = Direction(input);
        if (Focused is not { } focused || !Usable(focused))
        {
            _index = -1;
            if (!tab && !(arrowsBringFocus && direction != Vector2.Zero)) return false;
            FocusFirst();
            return true;
        }
        if (tab)
        {
            Step(1);
            return true;
        }
        if (direction != Vector2.Zero)
        {
            MoveTowards(focused, direction);
            return true;
        }
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            Press(focused);
            return true;
        }
        if (escapeClears && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East)))
        {
            Clear();
            return true;
        }
        return false;
    }

    private static Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) return new Vector2(1, 0);
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) return new Vector2(0, -1);
        return Vector2.Zero;
    }

    private bool Usable(Selectable s) => s is { IsDestroyed: false, Interactable: true, IsActiveAndEnabled: true } && Scene.Ui.IsInteractable(s);

    private void FocusFirst()
    {
        _index = -1;
        Step(1);
    }

    private void Step(int by)
    {
        for (int tried = 0; tried < _items.Count; tried++)
        {
            var next = ((_index < 0 ? (by > 0 ? -1 : 0) : _index) + by + _items.Count) % _items.Count;
            _index = next;
            if (Usable(_items[next]))
            {
                ShowRing(_items[next]);
                return;
            }
        }
        Clear();
    }

    /// <summary>The nearest usable widget whose centre lies that way, weighing distance across twice distance along.</summary>
    private void MoveTowards(Selectable from, Vector2 direction)
    {
        var origin = from.RectTransform.ScreenRect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (ReferenceEquals(item, from) || !Usable(item)) continue;
            var d = item.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best < 0) return;
        _index = best;
        ShowRing(_items[best]);
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private void ShowRing(Selectable target)
    {
        if (_ring is null || _ring.IsDestroyed)
        {
            _ring = Ui.CreateElement(Scene, RingName, target.SceneObject).SceneObject;
            var image = _ring.AddComponent<Image>();
            image.Color = UiKit.Gold.WithAlpha(0.16f);
            image.RaycastTarget = false;
            image.Material = new UiMaterial();
            image.Material.SetColor(InnerOutlineRandomColor.PropertyName, UiKit.Gold);
            image.Material.SetFloat("_InnerOutlineWidth", RingWidth);
        }
        var ringImage = _ring.GetComponent<Image>()!;
        // The ring takes the widget's own shape: a pill round a switch, rounded corners round a card button.
        var shape = target is Button { Image: { } face } ? face : target is Toggle { Background: { } back } ? back : null;
        ringImage.Sprite = shape?.Sprite is SpriteNames.Pill or SpriteNames.Circle ? SpriteNames.Pill : SpriteNames.Rounded;
        ringImage.CornerRadius = (shape?.CornerRadius ?? 24f) + RingGrow;
        _ring.SetParent(target.SceneObject);
        _ring.GetComponent<RectTransform>()!.Stretch(-RingGrow, -RingGrow, -RingGrow, -RingGrow);
        _ring.SetActive(true);
    }
}
