using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>The look of the loading view: a dark cover over everything, a title and a ball rolling along a track.</summary>
public static class LoadingViewTemplate
{
    private const float TrackWidth = 640f;
    private const float TrackHeight = 28f;
    private const float BallSize = 64f;

    public static Template Create() => new(GameManager.LoadingViewPath, Build);

    private static void Build(SceneObject root)
    {
        var scene = root.Scene;
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        // Above every screen of both scenes, and it swallows taps so the scene being left gets none.
        root.AddComponent(new Canvas { SortOrder = 1000 });
        var view = root.AddComponent<LoadingView>();

        var backdrop = Ui.CreateElement(scene, "Backdrop", root);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.AddComponent(new Image { Sprite = "rect", Color = new Color(0.07f, 0.08f, 0.13f, 1f) });

        var title = Ui.CreateElement(scene, "Title", root);
        Place(title, new Vector2(0, 80), new Vector2(900, 140));
        title.AddComponent(new Label { Text = "LOADING", FontSize = 96, Bold = true, Alignment = TextAlign.Center, Color = Color.White });

        var track = Ui.CreateElement(scene, "Track", root);
        Place(track, new Vector2(0, -80), new Vector2(TrackWidth, TrackHeight));
        track.AddComponent(new Image { Sprite = "pill", Color = new Color(1f, 1f, 1f, 0.18f), RaycastTarget = false });

        // The moving element spans the track and starts just left of it, so sliding it by its own width
        // carries the ball at its right end from the track's left end to its right end.
        var progress = Ui.CreateElement(scene, "Progress", track);
        var progressRect = progress.GetComponent<RectTransform>()!;
        progressRect.AnchorMin = new Vector2(0f, 0.5f);
        progressRect.AnchorMax = new Vector2(0f, 0.5f);
        progressRect.Pivot = new Vector2(1f, 0.5f);
        progressRect.AnchoredPosition = Vector2.Zero;
        progressRect.SizeDelta = new Vector2(TrackWidth, BallSize);
        view._progressTransform = progressRect;

        var ball = Ui.CreateElement(scene, "Ball", progress);
        var ballRect = ball.GetComponent<RectTransform>()!;
        ballRect.AnchorMin = new Vector2(1f, 0.5f);
        ballRect.AnchorMax = new Vector2(1f, 0.5f);
        ballRect.Pivot = new Vector2(0.5f, 0.5f);
        ballRect.AnchoredPosition = Vector2.Zero;
        ballRect.SizeDelta = new Vector2(BallSize, BallSize);
        ball.AddComponent(new Image { Sprite = "circle", Color = new Color(1f, 0.78f, 0.2f, 1f), RaycastTarget = false });
    }

    private static void Place(SceneObject element, Vector2 position, Vector2 size)
    {
        var r = element.GetComponent<RectTransform>()!;
        r.AnchorMin = new Vector2(0.5f, 0.5f);
        r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
