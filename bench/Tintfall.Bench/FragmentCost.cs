using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tintfall.Desktop;

namespace Tintfall.Bench;

/// <summary>
/// What one lit pixel of the world costs against one of the floor's simple shader, on whatever driver draws the
/// window (run it under a virtual display with llvmpipe to see a software rasteriser's figure). A box face that
/// fills the window is drawn several times a frame without a depth test, by each program in turn, in short
/// alternating stretches so that the machine's other work weighs on both alike; the CPU time of an empty frame
/// is taken off, and what is left is divided by the pixels shaded. Prints ns per pixel for each and their ratio.
/// usage: fragment-cost [WIDTH HEIGHT [ROUNDS]]
/// </summary>
public static class FragmentCost
{
    private const int Layers = 4, FramesPerStretch = 20;

    public static int Run(string[] args)
    {
        int width = args.Length > 2 ? int.Parse(args[1]) : 1080, height = args.Length > 2 ? int.Parse(args[2]) : 1920;
        int rounds = args.Length > 3 ? int.Parse(args[3]) : 10;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "fragment cost");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(0);
        var simple = Raylib.LoadShaderFromMemory(Floor.FloorShader.Vertex, Floor.FloorShader.Fragment);
        var simpleMaterial = Raylib.LoadMaterialDefault();
        simpleMaterial.Shader = simple;
        var lit = new LitShader();
        // A program the driver turned down is drawn with raylib's plain one, which would price nothing.
        if (!lit.IsValid)
        {
            Console.Error.WriteLine("the lit programs did not build on this driver");
            return 4;
        }
        // The game's own box, in the pieces the game would draw one this wide in the view with.
        var meshes = new MeshLibrary();
        var cube = meshes.Get(Tintfall.Engine.MeshKind.Cube, coarse: false);
        // A box seen face on that more than fills the view.
        var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 10f, CameraProjection.Orthographic);
        var size = new Vector3(12f, 12f, 1f);
        var box = Matrix4x4.Transpose(Matrix4x4.CreateScale(size));
        var color = new Color(85, 239, 196, 255);

        double Stretch(int kind)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int f = 0; f < FramesPerStretch; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.DarkBlue);
                Raylib.BeginMode3D(camera);
                Rlgl.DisableDepthTest();
                for (int i = 0; kind > 0 && i < Layers; i++)
                {
                    if (kind == 1)
                    {
                        SetColor(simpleMaterial, color);
                        Raylib.DrawMesh(cube, simpleMaterial, box);
                    }
                    else
                    {
                        lit.SetScene(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)), Vector3.One, new Vector3(0.5f), new Vector3(0.25f),
                            camera.Position, new Vector3(0.1f), new Vector2(40f, 100f), 0f);
                        lit.SetSurface(color, Vector4.Zero, new Vector4(0.2f, 0.3f, 0.3f, 1f), 0.02f, 0.15f, size, 0.5f, box: true);
                        Raylib.DrawMesh(cube, lit.Material, box);
                    }
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / FramesPerStretch;
        }

        for (int kind = 0; kind < 3; kind++) Stretch(kind);
        var empty = new List<double>();
        var simpleCost = new List<double>();
        var litCost = new List<double>();
        double pixels = (double)Raylib.GetRenderWidth() * Raylib.GetRenderHeight() * Layers;
        for (int r = 0; r < rounds; r++)
        {
            double e = Stretch(0), s = Stretch(1), l = Stretch(2);
            empty.Add(e);
            simpleCost.Add((s - e) * 1e6 / pixels);
            litCost.Add((l - e) * 1e6 / pixels);
        }
        lit.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(simple);
        Raylib.CloseWindow();
        var ratios = litCost.Zip(simpleCost, (l, s) => l / s).ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"fragment cost over {rounds} rounds at {width} x {height}: simple {Median(simpleCost):F2} ns, lit {Median(litCost):F2} ns a pixel, lit / simple {Median(ratios):F2} ({ratios.Min():F2}-{ratios.Max():F2}); an empty frame {Median(empty):F2} CPU-ms"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static unsafe void SetColor(Material material, Color color) => material.Maps[0].Color = color;
}
