using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A small lasting notice at the bottom of the screen, over both scenes, while the saved files cannot be
/// written (a read-only or full data folder): the player keeps playing, but knows the progress will not last.
/// It goes as soon as a write succeeds again. The reason is in the log.
/// </summary>
public sealed class SaveNotice : Component, IUpdatable
{
    public const string TemplateName = "SaveNotice";
    public const string Text = "PROGRESS IS NOT BEING SAVED";

    [Inject(Optional = true)] private SaveHealth? _saveHealth;

    internal SceneObject _display = null!;

    public bool IsShown => _display.ActiveSelf;

    public static Template CreateTemplate() => new(TemplateName, Build);

    public void Update()
    {
        bool failing = _saveHealth is { IsFailing: true };
        if (failing != _display.ActiveSelf) _display.SetActive(failing);
    }

    private static void Build(SceneObject root)
    {
        root.AddComponent(new RectTransform()).Stretch();
        // Above the loading view and the leaderboard's overlay: a notice that something is wrong stays in sight.
        root.AddComponent(new Canvas { SortOrder = 1050 });
        var notice = root.AddComponent<SaveNotice>();

        var safeArea = Ui.CreateElement(root.Scene, "SafeArea", root).Stretch();
        safeArea.SceneObject.AddComponent<SafeAreaAdjuster>();

        var size = new Vector2(600, 64);
        var display = UiKit.Element(root.Scene, "SaveNoticeDisplay", safeArea.SceneObject, UiKit.BottomCenter, new Vector2(0, 44), size);
        UiKit.Shape(root.Scene, "Backdrop", display, UiKit.Center, Vector2.Zero, size, SpriteNames.Pill, UiKit.Lose.Scale(0.8f).WithAlpha(0.88f), 32);
        UiKit.Text(root.Scene, "Message", display, UiKit.Center, new Vector2(0, 1), size - new Vector2(40, 8), Text, 28, Color.White,
            shadow: 0).OneLine(18);
        display.SetActive(false);
        notice._display = display;
    }
}
