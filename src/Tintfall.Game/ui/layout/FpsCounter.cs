using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A frame-rate readout in the top-left corner, over both scenes, switched on and off with F3. It starts
/// hidden; while hidden its display does no work.
/// </summary>
public sealed class FpsCounter : Component, IUpdatable
{
    public const string TemplateName = "FpsCounter";
    public const Key ToggleKey = Key.F3;

    internal SceneObject _display = null!;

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

        var label = Ui.Label(safeArea.SceneObject, "Fps", "", 40, Color.White, TextAlign.TopLeft);
        label.Bold = true;
        label.ShadowColor = new Color(0, 0, 0, 0.6f);
        label.ShadowOffset = new Vector2(2, -2);
        label.RectTransform.SetAnchor(AnchorPreset.TopLeft).SetSize(200, 60).SetPosition(24, -24);
        label.SceneObject.AddComponent<FPSTextDisplay>();
        label.SceneObject.SetActive(false);
        counter._display = label.SceneObject;
    }
}
