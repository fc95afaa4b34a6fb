using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the loading view: a dark cover over everything, a title and a ball rolling along a track.</summary>
public static class LoadingViewTemplate
{
    private const float TrackWidth = 640f;
    private const float TrackHeight = 28f;
    private const float BallSize = 72f;

    private static readonly Color Backdrop = new(0.09f, 0.11f, 0.22f);
    private static readonly Color Ball = new(1f, 0.8f, 0.16f);

    public static Template Create() => new(GameManager.LoadingViewPath, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent(new RectTransform());
        // Above every screen of both scenes; the backdrop swallows taps so the scene being left gets none.
        root.AddComponent(new Canvas { SortOrder = 1000 });
        var view = root.AddComponent<LoadingView>();

        Ui.Image(root, "Backdrop", Backdrop).RectTransform.Stretch();

        var title = Ui.Label(root, "Title", "LOADING", 96, Color.White);
        title.Bold = true;
        title.RectTransform.SetSize(900, 140).SetPosition(0, 90);

        var track = Ui.Image(root, "Track", Color.White.WithAlpha(0.16f), "pill");
        track.RaycastTarget = false;
        track.RectTransform.SetSize(TrackWidth, TrackHeight).SetPosition(0, -70);

        // The moving element spans the track and starts just left of it, so sliding it by its own width
        // carries the ball at its right end from the track's left end to its right end.
        var progress = track.RectTransform.CreateChild("Progress");
        progress.AnchorMin = new Vector2(0f, 0.5f);
        progress.AnchorMax = new Vector2(0f, 0.5f);
        progress.Pivot = new Vector2(1f, 0.5f);
        progress.SetSize(TrackWidth, BallSize).SetPosition(0, 0);
        view._progressTransform = progress;

        var glow = Ui.Image(progress.SceneObject, "Glow", Ball.WithAlpha(0.25f), "circle");
        glow.RaycastTarget = false;
        glow.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)).SetSize(BallSize * 1.6f, BallSize * 1.6f);

        var ball = Ui.Image(progress.SceneObject, "Ball", Ball, "circle");
        ball.RaycastTarget = false;
        ball.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)).SetSize(BallSize, BallSize);

        var shine = Ui.Image(progress.SceneObject, "Shine", Color.White.WithAlpha(0.7f), "circle");
        shine.RaycastTarget = false;
        shine.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f))
            .SetSize(BallSize * 0.28f, BallSize * 0.28f).SetPosition(-BallSize * 0.16f, BallSize * 0.16f);
    }
}
