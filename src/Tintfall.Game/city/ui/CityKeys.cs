using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The city by keys and gamepad, for a player without a pointer: Escape (east button) goes home, Space or Enter
/// (south button) holds BUILD for as long as it is held, the arrows (D-pad) look around the city. A card on top, or
/// a focus on the corner buttons, has the keys first.
/// </summary>
public sealed class CityKeys : Component, IUpdatable
{
    /// <summary>How fast the arrows pan: a share of the screen's height each second, as a drag of that length would.</summary>
    public const float PanScreensPerSecond = 0.6f;

    internal CityView _view = null!;

    [Inject] private ICityController _cityController = null!;

    private bool _holding;

    void IUpdatable.Update()
    {
        var input = Input;
        if (Scene.Host.Modals.BlocksThisFrame)
        {
            Hold(false);
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            Hold(false);
            _view.HomeButton.Click();
            return;
        }
        Hold(input.GetKey(Key.Space) || input.GetKey(Key.Enter) || input.GetGamepadButton(GamepadButton.South));

        var x = (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f)
            - (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f);
        var y = (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp) ? 1f : 0f)
            - (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown) ? 1f : 0f);
        if ((x == 0f && y == 0f) || _cityController.Environment is not { } env) return;
        env.LookAround();
        // A drag moves the ground with the finger; the arrows move the view the way they point.
        var pixels = Scene.Host.Platform.Screen.Height * PanScreensPerSecond * Time.UnscaledDeltaTime;
        env.CameraController?.PanBy(new Vector2(-x, -y) * pixels);
    }

    private void Hold(bool down)
    {
        if (down == _holding) return;
        _holding = down;
        _view.BuildButton.Hold(down);
    }

    protected override void OnDisable() => Hold(false);
}
