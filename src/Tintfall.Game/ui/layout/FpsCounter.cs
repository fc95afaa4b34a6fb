using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A frame-rate readout at the top of the screen, over both scenes, switched on and off with F3. It starts
/// hidden; while hidden its display does no work.
/// </summary>
public sealed class FpsCounter : Component, IUpdatable
{
    public const string TemplateName = "FpsCounter";
    public const Key ToggleKey = Key.F3;

    internal SceneObject _display = null!;
    internal Label _label = null!;

    public bool IsShown => _display.ActiveSelf;

    public static Template CreateTemplate() => new(TemplateName, Build);

    public void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) _display.SetActive(!_display.ActiveSelf);
    }

    private static void Build(SceneObject root)
    {
        root.AddComponent(new RectTransform()).Stretch();
        root.AddComponent(new Canvas { SortOrder = 1100 });
        var counter = root.AddComponent<FpsCounter>();

        var safeArea = Ui.CreateElement(root.Scene, "SafeArea", root).Stretch();
        safeArea.SceneObject.AddComponent<SafeAreaAdjuster>();

        // At the top in the middle: both scenes keep their buttons and counters in the corners.
        var display = UiKit.Element(root.Scene, "FpsDisplay", safeArea.SceneObject, UiKit.TopCenter, new Vector2(0, -38), new Vector2(160, 52));
        UiKit.Shape(root.Scene, "Backdrop", display, UiKit.Center, Vector2.Zero, new Vector2(160, 52), SpriteNames.Pill, UiKit.Ink.WithAlpha(0.6f), 26);
        var label = UiKit.Text(root.Scene, "Fps", display, UiKit.Center, new Vector2(-24, 0), new Vector2(76, 50), "", 34, Color.White,
            align: TextAlign.Right, shadow: 0).OneLine(20);
        label.SceneObject.AddComponent<FPSTextDisplay>();
        UiKit.Text(root.Scene, "Unit", display, UiKit.Center, new Vector2(42, -1), new Vector2(50, 50), "FPS", 22, Color.White.WithAlpha(0.7f),
            align: TextAlign.Left, shadow: 0);
        display.SetActive(false);
        counter._display = display;
        counter._label = label;
    }
}
