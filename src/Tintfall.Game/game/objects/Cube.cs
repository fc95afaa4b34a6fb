using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// One block of the board: a colour, a place in the grid, maybe a coin, maybe a power-up. Its look follows its
/// properties as they are set, so a cube made during a frame is drawn in its colour in that very frame.
/// </summary>
public sealed class Cube : Component
{
    public const string TagName = "Cube";

    private PowerUpId _powerUpId;
    private ColorId _colorId;
    private bool _hasCoin;
    private bool _coinAside;

    public ColorId ColorId
    {
        get => _colorId;
        set
        {
            _colorId = value;
            if (_renderer is not null) _renderer.Material.Color = GameHelpers.ToColor(value);
            _mark?.Show(value);
        }
    }

    public int Row { get; set; }
    public int Column { get; set; }

    public bool HasCoin
    {
        get => _hasCoin;
        set
        {
            _hasCoin = value;
            ShowCoin();
        }
    }

    /// <summary>The cube's body (template).</summary>
    internal MeshRenderer? _renderer;
    /// <summary>The coin mark; its object shows only on a coin cube (template).</summary>
    internal MeshRenderer? _coinRenderer;
    /// <summary>The power-up looks this cube can show (template).</summary>
    internal PowerUp[] _powerUps = [];
    /// <summary>The colour's symbol (template).</summary>
    internal ColorMark? _mark;

    /// <summary>Fired once the cube has been hidden by <see cref="Break"/>.</summary>
    public EventStream OnBreak { get; } = new();

    public PowerUpId PowerUpId
    {
        get => _powerUpId;
        set => ApplyPowerUp(value);
    }

    public (int x, int y) GridPosition => (Column, Row);

    /// <summary>True until the cube breaks.</summary>
    public bool IsActive => SceneObject is { IsDestroyed: false, ActiveSelf: true };

    public MeshRenderer? Renderer => _renderer;

    // The setters keep the look from here on; this covers what the template set before its parts were in place.
    protected override void Awake()
    {
        ColorId = _colorId;
        if (_powerUpId != PowerUpId.None) PowerUpId = _powerUpId;
        ShowCoin();
    }

    private void ShowCoin()
    {
        if (_coinRenderer is not { } coin) return;
        coin.SceneObject.SetActive(_hasCoin);
        // A power-up look fills the middle of the face; its coin moves aside to a corner.
        if (!_hasCoin || _powerUpId == PowerUpId.None || _coinAside) return;
        _coinAside = true;
        coin.Transform.LocalPosition = new Vector3(0.3f, -0.3f, coin.Transform.LocalPosition.Z + 0.02f);
        coin.Transform.LocalScale = new Vector3(0.6f);
    }

    public void Break()
    {
        SceneObject.SetActive(false);
        OnBreak.Fire();
    }

    private void ApplyPowerUp(PowerUpId value)
    {
        _powerUpId = value;
        if (value == PowerUpId.None)
        {
            if (_renderer is not null) _renderer.Enabled = true;
            foreach (var p in _powerUps) p.VisualObject.SetActive(false);
            return;
        }
        foreach (var p in _powerUps)
        {
            if (p.Id != value) continue;
            ColorId = ColorId.None;
            p.VisualObject.SetActive(true);
            if (_renderer is not null) _renderer.Enabled = !p.DisableMainRenderer;
            ShowCoin();
            return;
        }
    }
}
