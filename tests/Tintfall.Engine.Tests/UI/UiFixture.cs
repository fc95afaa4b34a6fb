/*
 * Sets up the engine for one UI test and plays the part of the user. The constructor builds the
 * host on a fixed screen, picks a scene and puts a canvas in it; the pointer helpers set input and
 * then run a frame. A test disposes the fixture at its end, which disposes the host.
 */
using System.Numerics;

namespace Tintfall.Engine.Tests.UI;

/// <summary>A headless host with a screen of a given size, one canvas in a scene, and pointer helpers.</summary>
internal sealed class UiFixture : IDisposable
{
    private sealed class NoServices : Installer
    {
        public override void InstallBindings() { }
    }

    public UiFixture(int width = 1080, int height = 1920, bool loadedScene = false)
    {
        Screen = new FixedScreen(width, height);
        Host = new EngineHost(new Platform { Screen = Screen }) { RethrowComponentExceptions = true };
        // The scene must be registered and the root built before it is loaded. Without this branch
        // the canvas goes into the persistent scene.
        if (loadedScene)
        {
            Host.Scenes.Register(new SceneDefinition("Main", () => null));
            Host.BuildRoot(new NoServices());
            Scene = Host.Scenes.LoadScene("Main");
        }
        else Scene = Host.PersistentScene;
        Canvas = Ui.CreateCanvas(Scene);
    }

    public FixedScreen Screen { get; }
    public EngineHost Host { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;
    public InputState Input => Host.Input;

    public void Frame()
    {
        // The step comes first so that it sees the input just set by the caller; BeginFrame then
        // prepares the input for the next frame.
        Host.Step(1f / 60f);
        Input.BeginFrame();
    }

    public void Press(Vector2 at)
    {
        Input.PressMouse(MouseButton.Left, at);
        Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Input.MousePosition = at;
        Frame();
    }

    public void Release(Vector2 at)
    {
        Input.ReleaseMouse(MouseButton.Left, at);
        Frame();
    }

    public void Tap(Vector2 at)
    {
        // Takes two frames, so the press is handled before the release arrives.
        Press(at);
        Release(at);
    }

    public void Touch(int finger, Vector2 at, TouchPhase phase)
    {
        Input.SetTouch(finger, at, phase);
        Frame();
    }

    /// <summary>A button placed by its centre and size in reference units.</summary>
    public Button Button(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        var button = Ui.Button(parent ?? Root, name, name);
        // With the pivot left at the centre, the anchored position is the button's centre measured
        // from the parent's bottom-left corner.
        button.RectTransform.SetAnchor(AnchorPreset.BottomLeft, setPivot: false);
        button.RectTransform.AnchoredPosition = center;
        button.RectTransform.SizeDelta = size;
        return button;
    }

    /// <summary>
    /// Hands back the button it was given, so that creation and recording fit in one expression.
    /// The list is live and keeps growing with later events.
    /// </summary>
    public static (List<string> log, Button button) Recorded(Button button)
    {
        var log = new List<string>();
        button.OnPointerDown.Subscribe(() => log.Add("down"));
        button.OnPointerUp.Subscribe(() => log.Add("up"));
        button.OnClick.Subscribe(() => log.Add("click"));
        return (log, button);
    }

    public void Dispose() => Host.Dispose();
}
