/*
 * Opens a window, builds a list of named drawing actions and times each through Stretch, which
 * draws a run of frames and returns the mean time of one. Run plays each action once unrecorded,
 * then goes round the list again and again and prints each median cost above the first entry,
 * which draws nothing. Quad and Blit put a Picture on the current target or the window, and Into
 * sends a drawing to another Picture first. The window must open before Gl, the shaders and the
 * pictures are made, since they need its OpenGL context.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tintfall.Bench;

/// <summary>
/// What the passes that every frame pays whatever its render scale cost the window's driver: an empty frame (only
/// the present), clearing the window, copying a picture the window's size into it, and bringing a smaller picture up
/// over the whole window, each in the ways the renderer could do it. Every way is drawn for a short stretch of frames
/// in turn, round after round, so the machine's other work weighs on all alike; each is reported as the milliseconds
/// a frame takes over the empty one (median of the rounds), and as a share of the way the renderer used first.
/// usage: fixed-cost [WIDTH HEIGHT [ROUNDS]] (run it under a virtual display with the driver to be measured)
/// </summary>
public static unsafe class FixedCost
{
    /// <summary>
    /// One reading covers sixteen frames: a stretch of 40 ms counts as 2.5 ms a frame.
    /// </summary>
    private const int FramesPerStretch = 16;

    /// <summary>
    /// Leaves out the multiplication by tint and vertex colour that raylib's default program does,
    /// so the pair shows what that costs. The input name must match the output of raylib's default
    /// vertex shader, which is used with it.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>
    /// Reads no texture, whereas raylib's default program samples one even for a plain rectangle.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The size is taken from args[1] and args[2] and only when both are given; args[0] is not
    /// read. Rounds must be at least 1, as Median cannot work on an empty list. Returns 3 if no
    /// window could be opened, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int width = args.Length > 2 ? int.Parse(args[1]) : 1080, height = args.Length > 2 ? int.Parse(args[2]) : 1920;
        int rounds = args.Length > 3 ? int.Parse(args[3]) : 8;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "fixed cost");
        if (!Raylib.IsWindowReady()) return 3;
        // Zero lifts raylib's frame limit, whose waiting would otherwise be counted as drawing
        // time.
        Raylib.SetTargetFPS(0);
        var gl = new Gl();
        var plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
        var full = Picture.Make(gl, width, height);
        var half = Picture.Make(gl, width / 2, height / 2);
        var quarter = Picture.Make(gl, width / 4, height / 4);
        // A target for Into, not a source picture; its first content is drawn over.
        var through = Picture.Make(gl, width, height);
        using var ui = new Tintfall.Desktop.UiShapes();
        var flat = Raylib.LoadShaderFromMemory(null, FlatFragment);

        // The order matters: entry 0 is the empty frame the others are measured against, and
        // args[4] picks an entry by its place. The fixed entries are 0 to 14, the copies 15 to 21,
        // up from 1/2 22 to 31 and up from 1/4 32 to 41.
        var ways = new List<(string Name, Action Draw)>
        {
            ("present only", () => { }),
            ("clear colour and depth", () => Raylib.ClearBackground(Color.DarkBlue)),
            ("clear depth", () => gl.Clear(Gl.DepthBufferBit)),
            ("clear depth and stencil", () => gl.Clear(Gl.DepthBufferBit | Gl.StencilBufferBit)),
            ("clear colour, depth and stencil", () => gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit)),
            ("a 4 x 4 rectangle", () => Raylib.DrawRectangle(0, 0, 4, 4, Color.Red)),
            ("a 256 x 256 rectangle", () => Raylib.DrawRectangle(0, 0, 256, 256, Color.Red)),
            ("half the window, plain rectangle", () => Raylib.DrawRectangle(0, 0, width, height / 2, Color.Red)),
            ("the window, plain rectangle", () => Raylib.DrawRectangle(0, 0, width, height, Color.Red)),
            ("the window, translucent rectangle", () => Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 30, 140))),
            ("the same through the interface's program", () =>
            {
                ui!.Begin();
                Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 30, 140));
                // raylib gathers draws and sends them later, so the rectangle must be sent before
                // End, while the interface's program is still in use.
                Rlgl.DrawRenderBatchActive();
                ui.End();
            }),
            ("the same through a colour-only program", () =>
            {
                Raylib.BeginShaderMode(flat);
                Raylib.DrawRectangle(0, 0, width, height, new Color(10, 12, 30, 140));
                Raylib.EndShaderMode();
            }),
            ("the window, opaque, colour-only, unblended", () =>
            {
                Raylib.BeginShaderMode(flat);
                // Blending is switched at once and not with the batch, so the rectangle has to be
                // flushed before blending comes back on.
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangle(0, 0, width, height, Color.Red);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndShaderMode();
            }),
            ("clear depth, then copy: blit flipped, BGRA", () => { gl.Clear(Gl.DepthBufferBit); Blit(gl, full!.BgraTarget, full, width, height, false, true); }),
            ("clear, then copy: quad", () => { Raylib.ClearBackground(Color.DarkBlue); Quad(full!.Rgba, TextureFilter.Point, null, width, height); }),
        };
        foreach (var (label, picture) in new[] { ("copy", full), ("up from 1/2", half), ("up from 1/4", quarter) })
        {
            // At equal size each pixel maps to one pixel, so point sampling is enough; the smaller
            // pictures are smoothed.
            bool scaled = picture.Width != width;
            var filter = scaled ? TextureFilter.Bilinear : TextureFilter.Point;
            ways.Add(($"{label}: quad, raylib's program", () => Quad(picture.Rgba, filter, null, width, height)));
            ways.Add(($"{label}: quad, plain program", () => Quad(picture.Rgba, filter, plain, width, height)));
            ways.Add(($"{label}: quad, plain program, BGRA", () => Quad(picture.Bgra, filter, plain, width, height)));
            ways.Add(($"{label}: framebuffer blit", () => Blit(gl, picture.RgbaTarget, picture, width, height, scaled)));
            ways.Add(($"{label}: framebuffer blit, BGRA", () => Blit(gl, picture.BgraTarget, picture, width, height, scaled)));
            ways.Add(($"{label}: framebuffer blit flipped", () => Blit(gl, picture.RgbaTarget, picture, width, height, scaled, true)));
            ways.Add(($"{label}: framebuffer blit flipped, BGRA", () => Blit(gl, picture.BgraTarget, picture, width, height, scaled, true)));
            if (scaled)
            {
                // Here and in the next entry the result stays in the other picture and the window
                // gets nothing; the entry after them adds the blit, so the difference is the price
                // of that last step.
                ways.Add(($"{label}: plain quad into a depthless BGRA picture", () => Into(through, () => Quad(picture.Bgra, filter, plain, width, height))));
                ways.Add(($"{label}: the same from RGBA", () => Into(through, () => Quad(picture.Rgba, filter, plain, width, height))));
                ways.Add(($"{label}: the same, then blit flipped", () =>
                {
                    Into(through, () => Quad(picture.Bgra, filter, plain, width, height));
                    Blit(gl, through.BgraTarget, through, width, height, false, true);
                }));
            }
        }

        // The time includes presenting the frame, so each way carries the cost of an empty frame
        // until the report takes it off.
        double Stretch(Action draw)
        {
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < FramesPerStretch; f++)
            {
                Raylib.BeginDrawing();
                draw();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            }
            return clock.Elapsed.TotalMilliseconds / FramesPerStretch;
        }

        if (args.Length > 4)
        {
            // One way alone, for a profiler to look at.
            var only = ways[int.Parse(args[4])];
            Console.WriteLine(FormattableString.Invariant($"{only.Name}: {Stretch(only.Draw):F2} ms a frame"));
            // These 20 stretches, 320 frames, are the stretch of steady work to profile; the
            // readings before and after show whether the speed settled.
            for (int i = 0; i < 20; i++) Stretch(only.Draw);
            Console.WriteLine(FormattableString.Invariant($"{only.Name}: {Stretch(only.Draw):F2} ms a frame"));
            Raylib.CloseWindow();
            return 0;
        }
        // An unrecorded pass, so that first-use work in the driver does not weigh on round one.
        foreach (var way in ways) Stretch(way.Draw);
        var times = ways.Select(_ => new List<double>()).ToArray();
        // Each round visits every way once, so times[i] holds one reading of ways[i] per round and
        // equal positions belong to the same round.
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < ways.Count; i++) times[i].Add(Stretch(ways[i].Draw));
        double empty = Median(times[0]);
        Console.WriteLine(FormattableString.Invariant($"fixed cost at {width} x {height}, {rounds} rounds of {FramesPerStretch} frames: an empty frame {empty:F2} ms"));
        for (int i = 1; i < ways.Count; i++)
        {
            // The empty frame of the same round is taken off before the median, so a slow round
            // cancels out: 3, 3 and 6 ms against 2, 2 and 5 ms give 1 ms. Noise can push a small
            // cost below zero.
            var over = times[i].Zip(times[0], (t, e) => t - e).ToList();
            Console.WriteLine(FormattableString.Invariant($"  {ways[i].Name,-42} +{Median(over),6:F2} ms a frame"));
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Stretches the whole texture over the given area of the current target. Without a shader,
    /// raylib's default program draws it.
    /// </summary>
    private static void Quad(Texture2D texture, TextureFilter filter, Shader? shader, int width, int height)
    {
        Raylib.SetTextureFilter(texture, filter);
        // The pictures are opaque, so blending would add cost and change nothing.
        Rlgl.DisableColorBlend();
        if (shader is { } s) Raylib.BeginShaderMode(s);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (shader is not null) Raylib.EndShaderMode();
        // Must come before blending is switched on again, or the waiting quad would be drawn
        // blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Into(Picture picture, Action draw)
    {
        // Draws still waiting belong to the current target and are sent before it changes.
        Rlgl.DrawRenderBatchActive();
        // The target is put together from a colour texture and its framebuffer, with no depth
        // buffer; raylib takes the viewport from the texture's size.
        Raylib.BeginTextureMode(new RenderTexture2D { Id = picture.BgraTarget, Texture = picture.Bgra });
        draw();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies colour from one of the picture's framebuffers to the window without a shader or a
    /// quad. The framebuffer given must belong to the picture, whose size sets the source area.
    /// </summary>
    private static void Blit(Gl gl, uint framebuffer, Picture picture, int width, int height, bool filtered, bool flipped = false)
    {
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(Gl.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        // OpenGL counts rows from the bottom. Flipped, the target runs from height down to 0, so
        // the row uploaded first lands at the top of the window.
        gl.BlitFramebuffer(0, 0, picture.Width, picture.Height, 0, flipped ? height : 0, width, flipped ? 0 : height, Gl.ColorBufferBit, filtered ? Gl.Linear : Gl.Nearest);
        gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // With 8 rounds this is the mean of the fourth and fifth values in order; with 7 it is the
        // fourth.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>A picture of a backdrop's sort (a gradient with noise) in an RGBA and a BGRA texture, each also a framebuffer to blit from.</summary>
    private sealed record Picture(int Width, int Height, Texture2D Rgba, Texture2D Bgra, uint RgbaTarget, uint BgraTarget)
    {
        public static Picture Make(Gl gl, int width, int height)
        {
            var pixels = new byte[width * height * 4];
            // The fixed seed gives the same noise in each run, so runs of the same size draw equal
            // pixels.
            var random = new Random(5);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4, noise = random.Next(3);
                    // Integer steps keep the channels within a byte: red reaches at most 20 + 59 +
                    // 2 = 81, green 121 and blue 92.
                    pixels[i] = (byte)(20 + 60 * y / height + noise);
                    pixels[i + 1] = (byte)(40 + 80 * x / width + noise);
                    pixels[i + 2] = (byte)(90 + noise);
                    pixels[i + 3] = 255;
                }
            Texture2D rgba, bgra;
            // The array is pinned because raylib and OpenGL read it through a raw pointer.
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Both textures are loaded while the bytes are still in RGBA order, because the
                // swap below changes the array in place.
                rgba = Raylib.LoadTextureFromImage(image);
                bgra = Raylib.LoadTextureFromImage(image);
                // The same storage given again, unsized and in BGRA order: a driver that can keeps it as it is given.
                for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
                gl.BindTexture(Gl.Texture2D, bgra.Id);
                // The bytes and the stated order are swapped together, so both textures show the
                // same colours. The id and size stay as raylib knows them.
                gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba, width, height, 0, Gl.Bgra, Gl.UnsignedByte, data);
                gl.BindTexture(Gl.Texture2D, 0);
            }
            return new Picture(width, height, rgba, bgra, Target(rgba), Target(bgra));
        }

        /// <summary>
        /// Wraps the texture in a framebuffer with colour and no depth. It is called after the BGRA
        /// upload, so the completeness check sees the final storage.
        /// </summary>
        private static uint Target(Texture2D texture)
        {
            uint id = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(id)) throw new InvalidOperationException("a picture's framebuffer is incomplete");
            return id;
        }
    }

    /// <summary>The few OpenGL calls raylib does not wrap, through the pointers its own loader filled in.</summary>
    private sealed class Gl
    {
        /// <summary>
        /// These are OpenGL's own constants, passed to the driver as they are.
        /// </summary>
        public const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
        public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;
        public const uint Nearest = 0x2600, Linear = 0x2601;
        /// <summary>
        /// The signatures must match OpenGL's exactly, since nothing checks a call through a raw
        /// pointer.
        /// </summary>
        private readonly delegate* unmanaged<uint, void> _clear;
        private readonly delegate* unmanaged<uint, uint, void> _bindTexture, _bindFramebuffer;
        private readonly delegate* unmanaged<uint, int, uint, int, int, int, uint, uint, void*, void> _texImage2D;
        private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;

        public Gl()
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            // The export is a variable that holds the function's address, hence the extra
            // dereference. raylib fills it while opening the window, so an instance made earlier
            // would copy empty pointers.
            IntPtr Get(string name) => *(IntPtr*)NativeLibrary.GetExport(raylib, "glad_gl" + name);
            _clear = (delegate* unmanaged<uint, void>)Get("Clear");
            _bindTexture = (delegate* unmanaged<uint, uint, void>)Get("BindTexture");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("BindFramebuffer");
            _texImage2D = (delegate* unmanaged<uint, int, uint, int, int, int, uint, uint, void*, void>)Get("TexImage2D");
            _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("BlitFramebuffer");
        }

        public void Clear(uint mask) => _clear(mask);
        public void BindTexture(uint target, uint id) => _bindTexture(target, id);
        public void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);
        public void TexImage2D(uint target, int level, uint internalFormat, int width, int height, int border, uint format, uint type, void* data) =>
            _texImage2D(target, level, internalFormat, width, height, border, format, type, data);
        /// <summary>
        /// Both areas are given by two corners and not by a width and height, which is what lets
        /// Blit mirror the picture by swapping two of them.
        /// </summary>
        public void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter) =>
            _blit(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
    }
}
