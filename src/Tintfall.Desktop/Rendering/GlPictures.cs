using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap that move whole pictures: clearing depth with stencil, keeping a
/// texture in the byte order windows use (blue, green, red, alpha) and copying between framebuffers. They go
/// through the function pointers raylib's own loader filled in, so they act on raylib's context. A software
/// rasteriser (Mesa's llvmpipe) copies a picture of that order into the window byte for byte when the copy
/// neither scales nor turns it over as its memory lies, and it scales one into a picture with no depth buffer
/// on a path of its own: several times quicker, each, than shading every pixel. Where the driver lacks them
/// (<see cref="IsAvailable"/> false) the renderer draws as it always did.
/// </summary>
public static unsafe class GlPictures
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, Nearest = 0x2600;

    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, uint, void> _bindTexture, _bindFramebuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static bool _loaded;

    /// <summary>True once a window is open whose driver has what these calls need.</summary>
    public static bool IsAvailable
    {
        get
        {
            // Raylib's loader fills the pointers in as a window opens: before that there is nothing to keep.
            if (!_loaded && Raylib.IsWindowReady()) Load();
            return _clear != null && _bindTexture != null && _bindFramebuffer != null && _texImage2D != null && _blit != null;
        }
    }

    private static void Load()
    {
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return;
        IntPtr Get(string name) => NativeLibrary.TryGetExport(raylib, "glad_gl" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
        _clear = (delegate* unmanaged<uint, void>)Get("Clear");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Get("BindTexture");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("BindFramebuffer");
        _texImage2D = (delegate* unmanaged<uint, int, uint, int, int, int, uint, uint, void*, void>)Get("TexImage2D");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("BlitFramebuffer");
    }

    /// <summary>
    /// Clears the bound framebuffer's depth, its stencil with it (a depth-and-stencil buffer cleared whole costs a
    /// software driver a fraction of one whose stencil it must keep) and, if asked, its colour to raylib's clear colour.
    /// </summary>
    public static void ClearDepth(bool colour)
    {
        Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit | StencilBufferBit | (colour ? ColorBufferBit : 0));
    }

    /// <summary>
    /// Gives the texture new storage of the same size in blue-green-red-alpha order, from
    /// <paramref name="pixels"/> in that order (null: left undefined, for a picture to be drawn into).
    /// </summary>
    public static void StoreAsBgra(uint texture, int width, int height, void* pixels)
    {
        Rlgl.DrawRenderBatchActive();
        _bindTexture(Texture2D, texture);
        // An unsized format lets the driver keep the order it is given.
        _texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, pixels);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Copies the colour of framebuffer <paramref name="from"/> (0: the window) over the whole of framebuffer
    /// <paramref name="to"/>, pixel for pixel, both <paramref name="width"/> × <paramref name="height"/>; turned
    /// upside down if <paramref name="flip"/>. Drawing goes on into <paramref name="to"/>.
    /// </summary>
    public static void Copy(uint from, uint to, int width, int height, bool flip)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blit(0, 0, width, height, 0, flip ? height : 0, width, flip ? 0 : height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, to);
    }

    /// <summary>A framebuffer whose colour is the given texture, with no depth; 0 if the driver will not have it.</summary>
    public static uint FramebufferOf(uint texture)
    {
        uint id = Rlgl.LoadFramebuffer();
        if (id == 0) return 0;
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(id)) return id;
        Rlgl.UnloadFramebuffer(id);
        return 0;
    }

    /// <summary>RGBA pixels (as raylib's images hold them) put in blue-green-red-alpha order, in place.</summary>
    public static void SwapRedAndBlue(Span<uint> pixels)
    {
        foreach (ref uint p in pixels) p = (p & 0xFF00FF00u) | ((p & 0xFFu) << 16) | ((p >> 16) & 0xFFu);
    }
}
