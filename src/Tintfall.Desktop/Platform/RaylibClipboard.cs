/*
 * Reads and writes the system clipboard through raylib, turning null into empty text both ways.
 */
using Raylib_cs;
using Tintfall.Engine;

namespace Tintfall.Desktop;

public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
