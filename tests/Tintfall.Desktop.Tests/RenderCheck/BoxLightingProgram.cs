/*
 * Renders one fixed scene twice in a single window and saves each frame as a PNG in the given
 * folder. Run owns the window and the graphics objects, Fill lists the boxes, and Add turns each
 * into a batch entry. Camera, light and boxes are the same in both rounds, so the pictures differ
 * only through the CornerLitBoxes switch. The exit code tells the caller which stage failed.
 */
using System.Numerics;
using Raylib_cs;
using Tintfall.Engine;
using EngineColor = Tintfall.Engine.Color;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// Draws a few plain boxes twice, lit at their corners and lit at every pixel, and saves both pictures for
/// <see cref="WindowTests"/> to compare: a board of cubes in one instanced call (a bright white among them, for the
/// soft shoulder, and one glowing), a tilted cube and a thin slab drawn on their own, and a floor wide in the view.
/// </summary>
public static class BoxLightingProgram
{
    public const string Command = "box-lighting";
    public const string CornerFile = "corner.png", PixelFile = "pixel.png";
    public static readonly Raylib_cs.Color Clear = new(20, 24, 48, 255);

    public static int Run(string[] args)
    {
        // The folder is read from args[1], so the command's name is expected to come before it.
        if (args.Length != 2)
        {
            Console.Error.WriteLine($"usage: {Command} FOLDER");
            return ExitCodes.BadOptions;
        }
        if (!GameWindow.TryOpen(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight, "Tintfall box lighting"))
        {
            Console.Error.WriteLine(DisplayAvailability.WindowFailedMessage);
            return ExitCodes.NoWindow;
        }
        try
        {
            // These need the open window's graphics context. Declared inside the try, they are
            // disposed before the finally block closes the window.
            using var lit = new LitShader();
            using var meshes = new MeshLibrary();
            using var batches = new MeshBatches();
            var eye = new Vector3(0, 0.5f, 16);
            var camera = new Camera3D(eye, new Vector3(0, -2.5f, 0), Vector3.UnitY, 40f, CameraProjection.Perspective);
            foreach (var (corner, file) in new[] { (true, CornerFile), (false, PixelFile) })
            {
                lit.CornerLitBoxes = corner;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Clear);
                Raylib.BeginMode3D(camera);
                lit.SetScene(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.One, new Vector3(0.5f, 0.52f, 0.6f), new Vector3(0.24f, 0.25f, 0.32f),
                    eye, new Vector3(0.1f, 0.12f, 0.2f), new Vector2(12f, 40f), 0f);
                // The boxes are queued again each round because Clear empties the batches after
                // drawing.
                Fill(batches, meshes, eye);
                batches.Draw(lit, meshes);
                batches.Clear();
                Raylib.EndMode3D();
                // The frame is read after EndMode3D has flushed the drawing and before EndDrawing
                // swaps the buffers.
                var image = Raylib.LoadImageFromScreen();
                bool saved = Raylib.ExportImage(image, Path.Combine(args[1], file));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                // Checked only once the image is unloaded and the frame ended, so an early return
                // leaves neither open.
                if (!saved) return ExitCodes.ScreenshotFailed;
            }
            return ExitCodes.Success;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Fill(MeshBatches batches, MeshLibrary meshes, Vector3 eye)
    {
        var edge = new Vector4(1f, 1f, 1f, 0.4f);
        EngineColor[] colours = [new(1f, 0.35f, 0.37f), EngineColor.White, new(0.99f, 0.8f, 0.43f), new(0.3f, 0.55f, 1f), new(0.33f, 0.94f, 0.77f), new(0.45f, 0.2f, 0.7f)];
        for (int i = 0; i < colours.Length; i++)
        {
            // Three columns and two rows, 1.6 apart, leave 0.13 between cubes of 1.47. For i = 4
            // the column and row are both 1, giving x = 0 and y = -2.8.
            var at = new Vector3(-1.6f + 1.6f * (i % 3), -1.2f - 1.6f * (i / 3), 0);
            var glow = i == 5 ? new Vector4(0.6f, 0.3f, 1f, 0.3f) : Vector4.Zero;
            Add(batches, meshes, eye, new Vector3(1.47f), Matrix4x4.CreateTranslation(at), colours[i], glow, edge, 0.15f, 0.35f);
        }
        // The matrices apply from left to right, so the cube turns about its own centre before it
        // is moved up.
        Add(batches, meshes, eye, new Vector3(1.1f), Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 1.4f, 0),
            new EngineColor(0.95f, 0.95f, 1f), Vector4.Zero, Vector4.Zero, 0.12f, 1f);
        Add(batches, meshes, eye, new Vector3(5.4f, 0.35f, 2f), Matrix4x4.CreateTranslation(0, -4.6f, 0), new EngineColor(0.25f, 0.27f, 0.4f), Vector4.Zero,
            new Vector4(0.6f, 0.65f, 0.8f, 1f), 0.049f, 0.35f);
        // The floor's top lies at -6 + 0.25 = -5.75, clear of the slab's underside at -4.775.
        Add(batches, meshes, eye, new Vector3(16f, 0.5f, 16f), Matrix4x4.CreateTranslation(0, -6f, 2f), new EngineColor(0.55f, 0.85f, 0.45f), Vector4.Zero,
            Vector4.Zero, 0.15f, 0.35f);
    }

    private static void Add(MeshBatches batches, MeshLibrary meshes, Vector3 eye, Vector3 size, Matrix4x4 place, EngineColor colour, Vector4 glow,
        Vector4 edge, float bevel, float shininess)
    {
        // Scaling comes first, so the box is sized along its own axes before any turn, and the
        // translation stays that of place.
        var world = Matrix4x4.CreateScale(size) * place;
        // The width test uses the same eye as the camera. An edge colour with zero alpha also gets
        // zero edge width, as for the tilted cube and the floor.
        batches.Add(MeshKind.Cube, !MeshLibrary.IsWide(size, world.Translation, eye), world, colour, size, glow, edge, edge.W > 0 ? 0.02f : 0f, bevel, shininess, SurfaceStyle.Plain);
    }
}
