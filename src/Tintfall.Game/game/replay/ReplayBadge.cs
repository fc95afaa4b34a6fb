using System.Globalization;
using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The small badge over a replay being watched: REPLAY with a red dot, and the frame of the attempt against its
/// length; once the attempt is over it says how it ended and whether that matches the recording.
/// </summary>
public sealed class ReplayBadge : Component, IUpdatable
{
    public const string TemplateName = "ReplayBadge";

    internal Label _frames = null!;
    [Inject] private ReplayPlayer _replayPlayer = null!;
    private int _shownFrame = -1;
    private bool _shownOver;

    public static Template CreateTemplate() => new(TemplateName, Build);

    public void Update()
    {
        int frame = _replayPlayer.Frame;
        bool over = _replayPlayer.Outcome is not null;
        if (frame == _shownFrame && over == _shownOver) return;
        _shownFrame = frame;
        _shownOver = over;
        var total = _replayPlayer.Replay.Frames.Count;
        _frames.Text = _replayPlayer.Outcome is { } o
            ? string.Create(CultureInfo.InvariantCulture, $"{o.Word.ToUpperInvariant()} · {o.Frames} / {total}{(_replayPlayer.Matches ? "" : " · DIFFERS")}")
            : string.Create(CultureInfo.InvariantCulture, $"FRAME {Math.Min(frame, total)} / {total}");
    }

    private static void Build(SceneObject root)
    {
        root.AddComponent(new RectTransform()).Stretch();
        // Above the game's own interface; nothing on it takes a tap, so the replayed taps land as they did.
        root.AddComponent(new Canvas { SortOrder = 1050 });
        var badge = root.AddComponent<ReplayBadge>();
        var safeArea = Ui.CreateElement(root.Scene, "SafeArea", root).Stretch();
        safeArea.SceneObject.AddComponent<SafeAreaAdjuster>();

        // Top left, where neither scene keeps anything: the level bar sits lower and the coins on the right.
        var pill = UiKit.Element(root.Scene, "Badge", safeArea.SceneObject, new Vector2(0f, 1f), new Vector2(250, -40), new Vector2(460, 56));
        UiKit.Shape(root.Scene, "Backdrop", pill, UiKit.Center, Vector2.Zero, new Vector2(460, 56), SpriteNames.Pill, UiKit.Ink.WithAlpha(0.72f), 28);
        UiKit.Shape(root.Scene, "Dot", pill, UiKit.Center, new Vector2(-200, 0), new Vector2(20, 20), SpriteNames.Circle, UiKit.Lose, 10);
        UiKit.Text(root.Scene, "Word", pill, UiKit.Center, new Vector2(-128, 0), new Vector2(116, 50), "REPLAY", 27, Color.White, shadow: 0)
            .OneLine(16);
        badge._frames = UiKit.Text(root.Scene, "Frames", pill, UiKit.Center, new Vector2(80, 0), new Vector2(280, 50), "", 25,
            Color.White.WithAlpha(0.85f), align: TextAlign.Left, shadow: 0).OneLine(14);
    }
}
