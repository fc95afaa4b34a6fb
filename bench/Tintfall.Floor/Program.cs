using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tintfall.Floor;

// The floor the game's frame and start-up are measured against: the least a raylib program can do to show the
// same board. One window of the game's size (or the one asked for) and flags (resizable, high-DPI aware, single-sampled under a software
// driver), a clear, N cubes drawn with one DrawMesh each under a small per-pixel lit shader, and a sphere for the
// ball; no interface, no effects. It prints one line in the same words as the game's frame statistics, so
// bench/floor.sh can put the two side by side.
//
// With --meshes FILE it draws instead the meshes a frame of the game held, as the game writes them when
// TINTFALL_MESH_LIST names a file (its camera, then each mesh's kind, colour and world matrix), each with raylib's
// own mesh of that kind and the same one shader.
//
// usage: tintfall-floor [--cubes N] [--columns C] [--meshes FILE] [--frames F] [--width W --height H] [--fps N]
// (--fps 0, the default, draws as fast as it can; a capped run reports the share of frames late for 60 Hz)

int cubes = 9, columns = 3, frames = 600, width = 540, height = 960, fps = 0;
string? meshList = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--meshes")
    {
        meshList = args[i + 1];
        continue;
    }
    int value = int.Parse(args[i + 1]);
    switch (args[i])
    {
        case "--cubes": cubes = value; break;
        case "--columns": columns = Math.Max(1, value); break;
        case "--frames": frames = Math.Max(1, value); break;
        case "--width": width = Math.Max(1, value); break;
        case "--height": height = Math.Max(1, value); break;
        case "--fps": fps = Math.Max(0, value); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
Raylib.InitWindow(width, height, "Tintfall floor");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 3; }
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.SetTargetFPS(fps);

var shader = Raylib.LoadShaderFromMemory(FloorShader.Vertex, FloorShader.Fragment);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var cube = Raylib.GenMeshCube(1f, 1f, 1f);
var sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
var camera = new Camera3D(new Vector3(0, 0, 16), new Vector3(0, -0.04f, 15), Vector3.UnitY, 57.4f, CameraProjection.Perspective);
Color[] palette = [new(255, 90, 95, 255), new(85, 239, 196, 255), new(116, 185, 255, 255), new(253, 203, 110, 255)];

// The board is 4.8 wide whatever its columns, as in the game; rows go down from just under the gates.
float pitch = 4.8f / columns;
var cubeAt = new Matrix4x4[cubes];
for (int i = 0; i < cubes; i++)
{
    float x = -2.4f + pitch * (i % columns + 0.5f);
    float y = -2f - pitch * (i / columns);
    cubeAt[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(pitch * 0.92f) * Matrix4x4.CreateTranslation(x, y, 0));
}
var ballAt = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0, 0.5f, 0));

// The game's meshes, if given: raylib's own shape for each kind, in the game's unit sizes.
var shapes = new Dictionary<string, Mesh>
{
    ["Cube"] = cube,
    ["Sphere"] = Raylib.GenMeshSphere(0.5f, 12, 20),
    ["Capsule"] = Raylib.GenMeshSphere(0.5f, 12, 20),
    ["Cylinder"] = Raylib.GenMeshCylinder(0.5f, 1f, 24),
    ["Cone"] = Raylib.GenMeshCone(0.5f, 1f, 18),
    ["Plane"] = Raylib.GenMeshPlane(1f, 1f, 1, 1),
    ["Torus"] = Raylib.GenMeshTorus(0.24f, 0.8f, 10, 24),
};
var listed = new List<(Mesh Mesh, Color Color, Matrix4x4 At)>();
if (meshList is not null)
{
    static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    foreach (var line in File.ReadLines(meshList))
    {
        var p = line.Split(' ');
        if (p[0] == "camera")
            camera = new Camera3D(new Vector3(F(p[1]), F(p[2]), F(p[3])), new Vector3(F(p[4]), F(p[5]), F(p[6])), new Vector3(F(p[7]), F(p[8]), F(p[9])),
                F(p[10]), p[11] == "1" ? CameraProjection.Orthographic : CameraProjection.Perspective);
        else if (p[0] == "mesh" && shapes.TryGetValue(p[1], out var mesh))
        {
            var m = new Matrix4x4();
            for (int k = 0; k < 16; k++) m[k / 4, k % 4] = F(p[5 + k]);
            listed.Add((mesh, new Color((byte)(F(p[2]) * 255), (byte)(F(p[3]) * 255), (byte)(F(p[4]) * 255), (byte)255), m));
        }
    }
}

var times = new double[frames];
var clock = Stopwatch.StartNew();
double firstFrame = 0, previous = 0;
const int WarmUp = 10;
for (int frame = 0; frame < WarmUp + frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 42, 74, 255));
    Raylib.BeginMode3D(camera);
    if (meshList is not null)
        foreach (var (mesh, color, at) in listed)
        {
            SetColor(material, color);
            Raylib.DrawMesh(mesh, material, at);
        }
    else
    {
        for (int i = 0; i < cubes; i++)
        {
            SetColor(material, palette[i % palette.Length]);
            Raylib.DrawMesh(cube, material, cubeAt[i]);
        }
        SetColor(material, Color.White);
        Raylib.DrawMesh(sphere, material, ballAt);
    }
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    double now = clock.Elapsed.TotalSeconds;
    if (frame == 0) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    if (frame >= WarmUp) times[frame - WarmUp] = now - previous;
    previous = now;
}

Raylib.UnloadMesh(cube);
Raylib.UnloadMesh(sphere);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();

Array.Sort(times);
double mean = times.Average();
double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
// As the game counts them: later than a sixtieth of a second, with a little slack for timer jitter.
double late = 100.0 * times.Count(t => t > 1.0 / 60 * 1.05) / times.Length;
Console.WriteLine(FormattableString.Invariant(
    $"floor: cubes={(meshList is null ? cubes : listed.Count)} first-frame={firstFrame:F3} s frames={frames} mean={mean * 1000:F2} ms p99={p99 * 1000:F2} ms late={late:F1} % peak={PeakMiB():F0} MiB"));
return 0;

static unsafe void SetColor(Material material, Color color) => material.Maps[0].Color = color;

static double PeakMiB()
{
    try
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
    }
    catch (IOException) { }
    return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
}
