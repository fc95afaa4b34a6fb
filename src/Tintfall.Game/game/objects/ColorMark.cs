using System.Numerics;
using Tintfall.Engine;

namespace Tintfall;

/// <summary>
/// A small white symbol for the colour of a cube, gate or the ball, one shape per colour, shown while the
/// player has switched colour marks on, so that the colours can be told apart without seeing them. It follows
/// its owner's colour, and gives way while a power-up look covers its owner.
/// </summary>
public sealed class ColorMark : Component
{
    /// <summary>The symbol's picture (template); its object shows only while a mark is wanted.</summary>
    internal SpriteRenderer _sprite = null!;

    /// <summary>Something that shares the mark's place (a cube's coin): it moves to a corner while the mark shows.</summary>
    internal Transform? _aside;

    private static readonly Vector3 AsidePosition = new(0.3f, -0.3f, 0.02f);
    private const float AsideScale = 0.6f;
    private Vector3 _asideHome;
    private Vector3 _asideHomeScale;
    private bool _asideMoved;

    [Inject(Optional = true)] private ISettingsManager? _settingsManager;

    private ColorId _color;
    private bool _covered;
    private bool _wanted;

    /// <summary>The picture of each colour's symbol; null for <see cref="ColorId.None"/> and values outside the palette.</summary>
    public static string? SpriteOf(ColorId color) => color switch
    {
        ColorId.Red => SpriteNames.MarkCircle,
        ColorId.Green => SpriteNames.MarkTriangle,
        ColorId.Blue => SpriteNames.MarkSquare,
        ColorId.Yellow => SpriteNames.MarkStar,
        ColorId.Orange => SpriteNames.MarkDiamond,
        ColorId.Cyan => SpriteNames.MarkCross,
        ColorId.Purple => SpriteNames.MarkHexagon,
        ColorId.Magenta => SpriteNames.MarkHeart,
        ColorId.Teal => SpriteNames.MarkBar,
        _ => null,
    };

    /// <summary>Whether the symbol is on screen now.</summary>
    public bool IsShown => _sprite.SceneObject.ActiveSelf;

    public ColorId Color => _color;

    protected override void Start()
    {
        _settingsManager?.ColorMarks.Subscribe(on =>
        {
            _wanted = on;
            Refresh();
        }).AddTo(this);
    }

    /// <summary>Shows the symbol of <paramref name="color"/> from now on.</summary>
    public void Show(ColorId color)
    {
        _color = color;
        Refresh();
    }

    /// <summary>While covered by a power-up look, the symbol stays hidden.</summary>
    public void SetCovered(bool covered)
    {
        _covered = covered;
        Refresh();
    }

    private void Refresh()
    {
        var sprite = SpriteOf(_color);
        if (sprite is not null) _sprite.Sprite = sprite;
        var shown = _wanted && !_covered && sprite is not null;
        _sprite.SceneObject.SetActive(shown);
        MoveAside(shown);
    }

    private void MoveAside(bool aside)
    {
        if (_aside is null || aside == _asideMoved) return;
        if (aside)
        {
            _asideHome = _aside.LocalPosition;
            _asideHomeScale = _aside.LocalScale;
            _aside.LocalPosition = new Vector3(AsidePosition.X, AsidePosition.Y, _asideHome.Z + AsidePosition.Z);
            _aside.LocalScale = _asideHomeScale * AsideScale;
        }
        else
        {
            _aside.LocalPosition = _asideHome;
            _aside.LocalScale = _asideHomeScale;
        }
        _asideMoved = aside;
    }
}
