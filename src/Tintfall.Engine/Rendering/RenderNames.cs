namespace Tintfall.Engine;

/// <summary>
/// Every material look the renderer draws (<see cref="Material.Look"/>), named once for the game and the renderer.
/// Any other text is allowed as an escape hatch and draws as the plain material.
/// </summary>
public static class LookNames
{
    /// <summary>Flickering flames (the fire power-up).</summary>
    public const string Fire = "fire";
    /// <summary>Colours cycling round the surface (the colour power-up).</summary>
    public const string Rainbow = "rainbow";
    /// <summary>Arcs crackling round it (the lightning power-up).</summary>
    public const string Electric = "electric";
    /// <summary>A gold shine with a twinkle.</summary>
    public const string Coin = "coin";
    /// <summary>The streak behind a ball thrown down.</summary>
    public const string Speed = "speed";
    /// <summary>A halo round what the player should look at.</summary>
    public const string Highlight = "highlight";
    /// <summary>Glows softly in its own colour (a gate's hoop).</summary>
    public const string Glow = "glow";
    /// <summary>A glossy cap in its own colour, a shade lighter (a gate's lid).</summary>
    public const string Lid = "lid";
    /// <summary>A jagged strike of light down the mesh's length, drawn in place of the mesh.</summary>
    public const string Bolt = "bolt";

    public static readonly IReadOnlyList<string> All = [Fire, Rainbow, Electric, Coin, Speed, Highlight, Glow, Lid, Bolt];
}

/// <summary>
/// Every sprite the renderer draws, named once for the game and the renderer: interface images (<c>Image.Sprite</c>,
/// see <see cref="Interface"/>) and world sprites and flat particles (<see cref="SpriteRenderer.Sprite"/>,
/// <see cref="ParticleEffect.Sprite"/>, see <see cref="World"/>). Names match case-insensitively. Any other text is allowed as an escape hatch: the
/// renderer reports it once and draws a plain rectangle (interface) or a circle (world).
/// </summary>
public static class SpriteNames
{
    // Shapes.
    public const string Rect = "rect";
    public const string Rounded = "rounded";
    public const string Pill = "pill";
    public const string Circle = "circle";

    // Pictures.
    public const string Ring = "ring";
    public const string Star = "star";
    public const string Coin = "coin";
    public const string Glow = "glow";
    public const string Square = "square";
    public const string Soft = "soft";
    public const string Spark = "spark";
    public const string Flare = "flare";

    // Icons.
    public const string Close = "close";
    public const string Check = "check";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Left = "left";
    public const string Right = "right";
    public const string Up = "up";
    public const string Down = "down";
    public const string Settings = "settings";
    public const string Sound = "sound";
    public const string Mute = "mute";
    public const string Music = "music";
    public const string Vibration = "vibration";
    public const string Home = "home";
    public const string City = "city";
    public const string Heart = "heart";
    public const string Trophy = "trophy";
    public const string Leaderboard = "leaderboard";
    public const string Lock = "lock";
    public const string Info = "info";
    public const string Privacy = "privacy";
    public const string Mail = "mail";
    public const string Hand = "hand";
    public const string Plus = "plus";
    public const string Restart = "restart";

    // Colour marks, one shape per ball colour for players who tell colours apart poorly.
    public const string MarkCircle = "mark-circle";
    public const string MarkTriangle = "mark-triangle";
    public const string MarkSquare = "mark-square";
    public const string MarkStar = "mark-star";
    public const string MarkDiamond = "mark-diamond";
    public const string MarkCross = "mark-cross";
    public const string MarkHexagon = "mark-hexagon";
    public const string MarkHeart = "mark-heart";
    public const string MarkBar = "mark-bar";

    /// <summary>What an interface image (<c>Image.Sprite</c>) can be.</summary>
    public static readonly IReadOnlyList<string> Interface =
    [
        Rect, Rounded, Pill, Circle, Ring, Star, Coin, Glow,
        Close, Check, Play, Pause, Left, Right, Up, Down, Settings, Sound, Mute, Music, Vibration, Home, City, Heart,
        Trophy, Leaderboard, Lock, Info, Privacy, Mail, Hand, Plus, Restart,
    ];

    /// <summary>What a world sprite or a flat particle can be.</summary>
    public static readonly IReadOnlyList<string> World =
    [
        Circle, Rect, Ring, Star, Coin, Glow, Square, Soft, Spark, Flare,
        MarkCircle, MarkTriangle, MarkSquare, MarkStar, MarkDiamond, MarkCross, MarkHexagon, MarkHeart, MarkBar,
    ];
}
