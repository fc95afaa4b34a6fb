using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// The look of the loading view: a dark cover over everything, the game's name in the colours of its gates, and
/// a ball rolling along a track that fills behind it.
/// </summary>
public static class LoadingViewTemplate
{
    private const float TrackWidth = 640f;
    private const float TrackHeight = 28f;
    private const float BallSize = 72f;

    private static readonly Color Backdrop = new(0.09f, 0.11f, 0.22f);
    private static readonly Color Ball = new(1f, 0.8f, 0.16f);

    // One gate colour a letter, bright enough to read on the dark cover.
    private static readonly string[] LetterColors = ["#FF5A6E", "#FFB02E", "#FFD93B", "#3DD68C", "#2EC4D6", "#5B8CFF", "#A070FF", "#FF6FC8"];

    private static string Wordmark()
    {
        const string name = "TINTFALL";
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
            text.Append("<color=").Append(LetterColors[i % LetterColors.Length]).Append('>').Append(name[i]).Append("</color>");
        return text.ToString();
    }

    public static Template Create() => new(GameManager.LoadingViewPath, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent(new RectTransform());
        // Above every screen of both scenes; the backdrop swallows taps so the scene being left gets none.
        root.AddComponent(new Canvas { SortOrder = 1000 });
        var view = root.AddComponent<LoadingView>();

        Ui.Image(root, "Backdrop", Backdrop).RectTransform.Stretch();

        var name = Ui.Label(root, "Name", Wordmark(), 150, Color.White);
        name.Bold = true;
        name.RaycastTarget = false;
        name.ShadowColor = new Color(0, 0, 0, 0.35f);
        name.ShadowOffset = new Vector2(0, -8);
        name.RectTransform.SetSize(1000, 200).SetPosition(0, 170);
        name.OneLine(60);

        var title = Ui.Label(root, "Title", "LOADING", 52, Color.White.WithAlpha(0.7f));
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.SetSize(900, 80).SetPosition(0, 30);

        var track = Ui.Image(root, "Track", Color.White.WithAlpha(0.16f), SpriteNames.Pill);
        track.RaycastTarget = false;
        track.RectTransform.SetSize(TrackWidth, TrackHeight).SetPosition(0, -70);

        var fill = Ui.Image(track.SceneObject, "Fill", Ball.WithAlpha(0.85f), SpriteNames.Pill);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RectTransform.Stretch();
        view._progressFill = fill;

        // The moving element spans the track and starts just left of it, so sliding it by its own width
        // carries the ball at its right end from the track's left end to its right end.
        var progress = track.RectTransform.CreateChild("Progress");
        progress.AnchorMin = new Vector2(0f, 0.5f);
        progress.AnchorMax = new Vector2(0f, 0.5f);
        progress.Pivot = new Vector2(1f, 0.5f);
        progress.SetSize(TrackWidth, BallSize).SetPosition(0, 0);
        view._progressTransform = progress;

        var glow = Ui.Image(progress.SceneObject, "Glow", Ball.WithAlpha(0.25f), SpriteNames.Circle);
        glow.RaycastTarget = false;
        glow.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)).SetSize(BallSize * 1.6f, BallSize * 1.6f);

        var ball = Ui.Image(progress.SceneObject, "Ball", Ball, SpriteNames.Circle);
        ball.RaycastTarget = false;
        ball.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)).SetSize(BallSize, BallSize);

        var shine = Ui.Image(progress.SceneObject, "Shine", Color.White.WithAlpha(0.7f), SpriteNames.Circle);
        shine.RaycastTarget = false;
        shine.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f))
            .SetSize(BallSize * 0.28f, BallSize * 0.28f).SetPosition(-BallSize * 0.16f, BallSize * 0.16f);
    }
}
