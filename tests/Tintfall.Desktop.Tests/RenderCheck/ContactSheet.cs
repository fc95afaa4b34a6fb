using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop.Tests;

/// <summary>Puts several screenshots side by side at half size in one PNG, to compare frames at a glance.</summary>
public static class ContactSheet
{
    public const string Command = "contact-sheet";

    public const string ZoomCommand = "zoom";

    /// <summary>A part of one screenshot blown up, to judge edges and small looks.</summary>
    /// <param name="args">zoom OUT.png IN.png X Y W H SCALE</param>
    public static int Zoom(string[] args)
    {
        var picture = Raylib.LoadImage(args[2]);
        int x = int.Parse(args[3]), y = int.Parse(args[4]), w = int.Parse(args[5]), h = int.Parse(args[6]), k = int.Parse(args[7]);
        Raylib.ImageCrop(ref picture, new Rectangle(x, y, w, h));
        Raylib.ImageResizeNN(ref picture, w * k, h * k);
        bool ok = Raylib.ExportImage(picture, args[1]);
        Raylib.UnloadImage(picture);
        return ok ? ExitCodes.Success : ExitCodes.ScreenshotFailed;
    }

    /// <param name="args">contact-sheet OUT.png IN.png...</param>
    public static int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine($"usage: {Command} OUT.png IN.png...");
            return ExitCodes.BadOptions;
        }
        const int w = 270, h = 480, gap = 6;
        int n = args.Length - 2;
        var sheet = Raylib.GenImageColor(n * (w + gap) - gap, h, Color.Black);
        for (int i = 0; i < n; i++)
        {
            var picture = Raylib.LoadImage(args[i + 2]);
            Raylib.ImageResize(ref picture, w, h);
            Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, w, h), new Rectangle(i * (w + gap), 0, w, h), Color.White);
            Raylib.UnloadImage(picture);
        }
        bool ok = Raylib.ExportImage(sheet, args[1]);
        Raylib.UnloadImage(sheet);
        return ok ? ExitCodes.Success : ExitCodes.ScreenshotFailed;
    }
}
