/*
 * Shows or hides its object as the sign-in state changes, and on a click gives a light haptic and
 * the button sound before showing the social manager's screen. With no social manager injected,
 * Start hides the object and subscribes to nothing.
 */
using Tintfall.Engine;

namespace Tintfall;

/// <summary>Opens the games service's leaderboard; shown only while the player is signed in.</summary>
public sealed class LeaderboardButton : Component
{
    [Inject(Optional = true)] private ISocialManager? _socialManager;
    [Inject] private IAudioManager _audioManager = null!;
    [Inject] private IHaptics _haptics = null!;

    protected override void Start()
    {
        if (_socialManager is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        _socialManager.IsAuthenticated.Subscribe(SceneObject.SetActive).AddTo(this);
        GetComponent<Button>()?.OnClick.Subscribe(OnClick).AddTo(this);
    }

    private void OnClick()
    {
        _haptics.LightImpact();
        _audioManager.PlayButton();
        _socialManager?.Show();
    }
}
