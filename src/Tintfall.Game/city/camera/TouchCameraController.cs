using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Free look while the camera brain is off: a drag pans the camera over the ground, the wheel or a pinch moves it
/// closer or further. A press that starts on the interface is not a drag. The camera stays over the city.
/// </summary>
public sealed class TouchCameraController : Component, IUpdatable
{
    public CameraBrain? Brain;
    public Camera? Camera;
    /// <summary>The part of the ground (x, z) the camera may be moved over.</summary>
    public Vector2 BoundsMin = new(-200f, -200f);
    public Vector2 BoundsMax = new(200f, 200f);
    /// <summary>
    /// The part of the ground (x, z) the middle of the view may be over: the city's own extent, so no pan or zoom
    /// leaves only sky or empty land on screen. Unset (min above max) when there is no city to keep in view.
    /// </summary>
    public Vector2 ViewMin = new(1f, 1f);
    public Vector2 ViewMax = new(-1f, -1f);
    public float MinHeight = 25f;
    public float MaxHeight = 320f;
    /// <summary>World units the camera moves toward its view per wheel notch.</summary>
    public float WheelStep = 12f;

    private bool _dragging;
    private Vector2 _last;
    private float _lastPinch;
    private bool _pinching;

    void IUpdatable.Update()
    {
        var camera = Camera;
        if (camera is null || camera.IsDestroyed) return;
        // Presses are followed even while the brain still has the camera: the press that frees it is the start of the drag.
        var free = Brain is not { Enabled: true };
        var input = Input;
        if (input.TouchCount >= 2) Pinch(camera, input.Touches[0].Position, input.Touches[1].Position, free);
        else
        {
            _pinching = false;
            if (input.TouchCount == 1)
            {
                var touch = input.Touches[0];
                Drag(camera, touch.Position, touch.Phase == TouchPhase.Began, touch.Phase is TouchPhase.Ended or TouchPhase.Canceled, free);
            }
            else if (input.MousePresent)
                Drag(camera, input.MousePosition, input.GetMouseButtonDown(MouseButton.Left), !input.GetMouseButton(MouseButton.Left), free);
            if (free && input.TouchCount == 0 && input.MouseWheel != 0f) Zoom(camera, input.MouseWheel * WheelStep);
        }
    }

    private void Drag(Camera camera, Vector2 pointer, bool began, bool ended, bool free)
    {
        if (began) _dragging = !Scene.Host.IsPointerOverUi(pointer);
        else if (ended)
        {
            _dragging = false;
            return;
        }
        if (!_dragging) return;
        if (!began && free) Pan(camera, pointer - _last);
        _last = pointer;
    }

    private void Pinch(Camera camera, Vector2 a, Vector2 b, bool free)
    {
        _dragging = false;
        var spread = Vector2.Distance(a, b);
        if (free && _pinching && _lastPinch > 1f) Zoom(camera, (spread - _lastPinch) * UnitsPerPixel(camera) * 1.5f);
        _lastPinch = spread;
        _pinching = true;
    }

    /// <summary>Pans as a drag of <paramref name="pixels"/> would (the keys' look around); only while the camera is free.</summary>
    public void PanBy(Vector2 pixels)
    {
        if (Camera is { IsDestroyed: false } camera && Brain is not { Enabled: true }) Pan(camera, pixels);
    }

    private void Pan(Camera camera, Vector2 pixels)
    {
        var t = camera.Transform;
        var right = new Vector3(t.Right.X, 0f, t.Right.Z);
        var forward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        if (right.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right);
        forward = Vector3.Normalize(forward);
        var k = UnitsPerPixel(camera);
        // The ground under the finger stays under the finger, so the camera moves against the drag.
        Place(camera, t.Position - (right * pixels.X + forward * pixels.Y) * k);
    }

    private void Zoom(Camera camera, float distance)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        if (MathF.Abs(forward.Y) < 1e-3f) return;
        var target = t.Position + forward * distance;
        // Keep the height within limits by stopping the move along the view where it would cross them.
        var y = Math.Clamp(target.Y, MinHeight, MaxHeight);
        var along = (y - t.Position.Y) / forward.Y;
        Place(camera, t.Position + forward * along);
    }

    /// <summary>Where the middle of the view meets the ground (y = 0), or null when the camera does not look down.</summary>
    public static Vector3? ViewCentre(Vector3 position, Vector3 forward)
    {
        if (forward.Y > -0.05f || position.Y <= 0f) return null;
        return position + forward * (position.Y / -forward.Y);
    }

    private void Place(Camera camera, Vector3 position)
    {
        var forward = camera.Transform.Forward;
        if (ViewMin.X <= ViewMax.X && ViewMin.Y <= ViewMax.Y && ViewCentre(position, forward) is { } centre)
        {
            var kept = new Vector3(Math.Clamp(centre.X, ViewMin.X, ViewMax.X), 0f, Math.Clamp(centre.Z, ViewMin.Y, ViewMax.Y));
            position += kept - centre;
        }
        position.X = Math.Clamp(position.X, BoundsMin.X, BoundsMax.X);
        position.Z = Math.Clamp(position.Z, BoundsMin.Y, BoundsMax.Y);
        camera.Transform.Position = position;
    }

    /// <summary>World units one screen pixel covers on the ground in the middle of the view.</summary>
    private float UnitsPerPixel(Camera camera)
    {
        var t = camera.Transform;
        var down = MathF.Max(0.2f, -t.Forward.Y);
        var distance = MathF.Max(1f, t.Position.Y / down);
        var height = MathF.Max(1f, camera.Scene.Host.Platform.Screen.Height);
        return 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / height;
    }
}
