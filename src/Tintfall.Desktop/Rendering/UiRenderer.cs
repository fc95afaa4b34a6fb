using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>Draws the interfaces of the current and persistent scenes over the world.</summary>
public sealed class UiRenderer(FontLibrary fonts, SpriteTextures sprites)
{
    public FontLibrary Fonts { get; } = fonts;
    public SpriteTextures Sprites { get; } = sprites;

    public void Draw(Scene? current, Scene persistent, int width, int height)
    {
    }
}
