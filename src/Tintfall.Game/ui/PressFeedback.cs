using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Squashes a button a little while it is held, so a press feels like a press.</summary>
internal sealed class PressFeedback : Component
{
    private const float PressedScale = 0.94f;

    protected override void Start()
    {
        if (GetComponent<Button>() is not { } button) return;
        button.OnPointerDown.Subscribe(() => Transform.LocalScale = new Vector3(PressedScale, PressedScale, 1)).AddTo(this);
        button.OnPointerUp.Subscribe(() => Transform.LocalScale = Vector3.One).AddTo(this);
    }
}
