using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>One block of the board: a colour, a place in the grid, maybe a coin, maybe a power-up.</summary>
public sealed class Cube : Component
{
    public const string TagName = "Cube";

    private PowerUpId _powerUpId;

    public ColorId ColorId { get; set; }
    public int Row { get; set; }
    public int Column { get; set; }
    public bool HasCoin { get; set; }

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

    internal void SetTemplatePowerUp(PowerUpId id) => _powerUpId = id;

    protected override void Start()
    {
        if (_renderer is not null) _renderer.Material.Color = GameHelpers.ToColor(ColorId);
        if (_powerUpId != PowerUpId.None) PowerUpId = _powerUpId;
        _mark?.Show(ColorId);
        _coinRenderer?.SceneObject.SetActive(HasCoin);
        // A power-up look fills the middle of the face; its coin moves aside to a corner.
        if (HasCoin && _powerUpId != PowerUpId.None && _coinRenderer is { } coin)
        {
            coin.Transform.LocalPosition = new Vector3(0.3f, -0.3f, coin.Transform.LocalPosition.Z + 0.02f);
            coin.Transform.LocalScale = new Vector3(0.6f);
        }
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
            _mark?.Show(ColorId.None);
            p.VisualObject.SetActive(true);
            if (_renderer is not null) _renderer.Enabled = !p.DisableMainRenderer;
            return;
        }
    }
}
