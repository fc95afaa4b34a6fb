using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A colour gate above the board. Closed by a lid and solid until play starts; from then on a trigger volume
/// that hands its colour and any waiting power-up to the ball passing through.
/// </summary>
public sealed class ColorTrigger : Component
{
    public const string TagName = "ColorTrigger";

    private ColorId _id;

    /// <summary>The gate's colour; its body and lid take it as it is set, so a new gate is never drawn uncoloured.</summary>
    public ColorId Id
    {
        get => _id;
        set
        {
            _id = value;
            SetColor(value);
        }
    }
    public PowerUpId PowerUpId { get; set; }

    /// <summary>The lid that closes the gate before play (template).</summary>
    internal MeshRenderer? _holeCloserRenderer;
    /// <summary>The gate's body (template).</summary>
    internal MeshRenderer? _renderer;
    /// <summary>Solid in the template so the ball can rest on the closed gate; a trigger once play starts.</summary>
    internal Collider? _collider;
    /// <summary>The power-up looks this gate can show (template).</summary>
    internal PowerUp[] _powerUps = [];
    /// <summary>The colour's symbol (template).</summary>
    internal ColorMark? _mark;

    [Inject] private IGameController _gameController = null!;

    private Subscription? _playing;

    /// <summary>True once play has opened the gate.</summary>
    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        _playing = _gameController.IsPlaying.Subscribe(OnPlayingChanged);
        if (IsOpen) _playing.Dispose();
        else _playing.AddTo(this);
        SetColor(Id);
    }

    private void OnPlayingChanged(bool playing)
    {
        if (!playing || IsOpen) return;
        IsOpen = true;
        Open();
        _playing?.Dispose();
    }

    public const float LidOpenDuration = 0.2f;

    private void Open()
    {
        if (_collider is not null) _collider.IsTrigger = true;
        if (_holeCloserRenderer is not { } lid) return;
        // The lid shrinks away rather than vanishing; it is hidden once the shrink ends.
        var lidObject = lid.SceneObject;
        lid.Transform.ScaleTo(new Vector3(0.01f, 1f, 0.01f), LidOpenDuration)
            .SetEase(Ease.InBack)
            .SetTarget(this)
            .OnComplete(() => lidObject.SetActive(false));
    }

    private void SetColor(ColorId id)
    {
        var color = GameHelpers.ToColor(id);
        if (_renderer is not null) _renderer.Material.Color = color;
        if (_holeCloserRenderer is not null) _holeCloserRenderer.Material.Color = color;
        _mark?.Show(id);
    }

    public void SetPowerUp(PowerUpId id)
    {
        PowerUpId = id;
        if (id == PowerUpId.None)
        {
            if (_renderer is not null) _renderer.Enabled = true;
            foreach (var p in _powerUps) p.VisualObject.SetActive(false);
            return;
        }
        foreach (var p in _powerUps)
        {
            if (p.Id != id) continue;
            p.VisualObject.SetActive(true);
            if (_renderer is not null) _renderer.Enabled = !p.DisableMainRenderer;
            return;
        }
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);
}
