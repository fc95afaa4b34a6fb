using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// Coins flying from the build button to the object under construction, one per spending step, taken from a
/// fixed pool: a coin is free while it is hidden, and nothing is created while coins fly.
/// </summary>
public sealed class CoinAnimations : Component
{
    public const float FlightTime = 0.5f;
    public const float GrowScale = 1.2f;
    public const float HalfTime = 0.25f;

    // Authored with the screen: the coins hang under this object, which marks the launch point.
    internal RectTransform[] _coins = [];

    [Inject] private ICityController _cityController = null!;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;

    public int FlyingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _coins)
                if (c.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start() => _cityController.AnimateCoin.Subscribe(Animate).AddTo(this);

    public void Animate()
    {
        RectTransform? coin = null;
        foreach (var c in _coins)
        {
            if (c.SceneObject.ActiveSelf) continue;
            coin = c;
            break;
        }
        // Every coin in the air: this step goes without one rather than growing the pool mid-flight.
        if (coin is null) return;
        coin.SceneObject.SetActive(true);
        coin.AnchoredPosition = Vector2.Zero;
        coin.MoveTo(TargetOf(_cityController.BuildingObjectScreenPoint), FlightTime);
        coin.ScaleTo(GrowScale, HalfTime).OnComplete(() =>
        {
            _audioManager.PlayCoin();
            coin.ScaleTo(0f, HalfTime).OnComplete(() =>
            {
                coin.SceneObject.SetActive(false);
                _haptics.LightImpact();
            });
        });
    }

    /// <summary>The screen point in the coins' own frame: canvas units from the launch point.</summary>
    private Vector2 TargetOf(Vector3 screenPoint)
    {
        var launch = SceneObject.GetComponent<RectTransform>();
        if (launch is null) return new Vector2(screenPoint.X, screenPoint.Y);
        return launch.ScreenToCanvasPoint(new Vector2(screenPoint.X, screenPoint.Y)) - launch.CanvasRect.Center;
    }
}
