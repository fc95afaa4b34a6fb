using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Tintfall.Engine;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// Every two colours of the palette must be told apart at a glance, by everyone: their display tones, as lit on
/// the middle of a cube's front face under each level's light and sky, lie at least 0.10 apart in OKLab, and at
/// least 0.06 apart as a player with deuteranopia or protanopia sees them. A generated board draws its gates
/// from all nine colours, so every pair counts.
/// </summary>
public class PaletteDistanceTests
{
    private const float NormalVision = 0.10f;
    private const float ColourBlind = 0.06f;

    // Machado, Oliveira and Fernandes (2009), severity 1, applied to linear RGB.
    private static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f },
    };
    private static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f },
    };

    [Fact]
    public void Every_pair_of_display_tones_is_far_apart_for_every_eye_on_every_level()
    {
        var colors = GameHelpers.GetUsableColorList();
        var problems = new List<string>();
        foreach (var (level, light, sky, bottom) in LevelLights())
        {
            var lit = colors.Select(c => LitFrontFace(DisplayPalette.Tone(GameHelpers.ToColor(c)), light, sky, bottom)).ToList();
            for (int i = 0; i < colors.Count; i++)
            for (int j = i + 1; j < colors.Count; j++)
            {
                Check("normal", NormalVision, OkLab(lit[i]), OkLab(lit[j]), i, j);
                Check("protanopia", ColourBlind, OkLab(Simulate(Protanopia, lit[i])), OkLab(Simulate(Protanopia, lit[j])), i, j);
                Check("deuteranopia", ColourBlind, OkLab(Simulate(Deuteranopia, lit[i])), OkLab(Simulate(Deuteranopia, lit[j])), i, j);
            }

            void Check(string eye, float least, Vector3 a, Vector3 b, int i, int j)
            {
                var distance = Vector3.Distance(a, b);
                if (distance < least) problems.Add($"{level}: {colors[i]} and {colors[j]} are {distance:0.000} apart for {eye} vision (at least {least})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_game_palette_itself_is_unchanged_and_only_its_display_differs()
    {
        Assert.Equal(new Color(1, 0, 0, 1), GameHelpers.ToColor(ColorId.Red));
        Assert.Equal(new Color(0, 1, 0, 1), GameHelpers.ToColor(ColorId.Green));
        Assert.Equal(GameHelpers.Purple, GameHelpers.ToColor(ColorId.Purple));
        // A colour outside the palette is shown as it is; alpha is kept.
        Assert.Equal(new Color(0.3f, 0.4f, 0.5f, 1f), DisplayPalette.Tone(new Color(0.3f, 0.4f, 0.5f, 1f)));
        Assert.Equal(0.25f, DisplayPalette.Tone(GameHelpers.ToColor(ColorId.Teal).WithAlpha(0.25f)).A);
    }

    /// <summary>The light and sky of every shipped level, as its camera sets them up.</summary>
    private static IEnumerable<(string Level, DirectionalLight Light, Color Sky, Color Bottom)> LevelLights()
    {
        var host = new EngineHost();
        var folder = Path.Combine(AppSettings.DefaultContentDirectory(), LevelFiles.FolderName);
        var files = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var plan = LevelFiles.Load(file, NullLogger.Instance);
            Assert.NotNull(plan);
            var scene = new Scene(host, "palette");
            var root = scene.CreateObject("Level");
            var camera = BoardTemplates.CreateCamera(root, plan.CameraColor).GetComponent<Camera>()!;
            var light = scene.FindComponents<DirectionalLight>(includeInactive: true).Single();
            yield return (Path.GetFileNameWithoutExtension(file), light, camera.Background, camera.BackgroundBottom);
        }
    }

    /// <summary>
    /// What the lit shader makes of a tone in the middle of a box face turned to the camera: the sun's soft
    /// wrapped diffuse, the sky-and-bounce ambient at a sideways normal, the face's foot-to-top shading at half
    /// height, the small highlight, and the soft shoulder for bright values.
    /// </summary>
    private static Vector3 LitFrontFace(Color tone, DirectionalLight light, Color background, Color backgroundBottom)
    {
        var ambient = Rgb(light.Ambient);
        var sky = ambient * 1.02f + Rgb(background) * 0.18f;
        var ground = ambient * 0.5f + Rgb(backgroundBottom) * 0.25f;
        var normal = Vector3.UnitZ;
        var toEye = Vector3.UnitZ;
        var toLight = Vector3.Normalize(-light.Direction);
        var ndl = Vector3.Dot(normal, toLight);
        var t = Math.Clamp((ndl + 0.35f) / 1.35f, 0f, 1f);
        var diffuse = t * t * (3 - 2 * t);
        var hemi = Vector3.Lerp(ground, sky, normal.Y * 0.5f + 0.5f);
        var baseColor = Rgb(tone) * (0.8f + 0.26f * 0.5f);
        var color = baseColor * (hemi * 0.85f + Rgb(light.Color) * diffuse * 0.8f);
        var nh = MathF.Max(Vector3.Dot(normal, Vector3.Normalize(toLight + toEye)), 0f);
        var spec = (MathF.Pow(nh, 24) * 0.18f + MathF.Pow(nh, 160) * 0.55f) * 0.35f;
        color += Rgb(light.Color) * spec;
        return new Vector3(Shoulder(color.X), Shoulder(color.Y), Shoulder(color.Z));

        static float Shoulder(float c) => MathF.Min(c, 0.82f) + 0.18f * (1 - MathF.Exp(-MathF.Max(c - 0.82f, 0f) / 0.18f));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A dichromat's view of an sRGB colour, back in sRGB.</summary>
    private static Vector3 Simulate(float[,] m, Vector3 srgb)
    {
        var l = new Vector3(Linear(srgb.X), Linear(srgb.Y), Linear(srgb.Z));
        var s = new Vector3(
            m[0, 0] * l.X + m[0, 1] * l.Y + m[0, 2] * l.Z,
            m[1, 0] * l.X + m[1, 1] * l.Y + m[1, 2] * l.Z,
            m[2, 0] * l.X + m[2, 1] * l.Y + m[2, 2] * l.Z);
        return new Vector3(Encode(s.X), Encode(s.Y), Encode(s.Z));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encode(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }

    /// <summary>OKLab (Ottosson 2020) of an sRGB colour.</summary>
    private static Vector3 OkLab(Vector3 srgb)
    {
        float r = Linear(srgb.X), g = Linear(srgb.Y), b = Linear(srgb.Z);
        var l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        var m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        var s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return new Vector3(
            0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }
}
