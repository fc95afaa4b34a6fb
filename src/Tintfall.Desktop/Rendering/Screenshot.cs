using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Tintfall.Desktop;

public static class Screenshot
{
    /// <summary>
    /// Saves the frame being drawn as a PNG. Call it between drawing and EndDrawing: once the buffers swap,
    /// the picture is gone.
    /// </summary>
    public static bool Save(string path, ILogger log)
    {
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.LogInformation("Saved a screenshot to {Path}", path);
        else Console.Error.WriteLine($"Tintfall could not save the screenshot to {path}.");
        return ok;
    }
}
