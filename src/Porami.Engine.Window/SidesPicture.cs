using System.Runtime.InteropServices;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// The window's sides as last drawn, kept in an off-screen picture of the window's size, for frames drawn
/// whole into a back buffer that a swap leaves undefined: such a frame copies the sides from here instead
/// of drawing the blurred backdrop over them again, and they change only with the backdrop. The picture is
/// made in the byte order of the window's buffer, so the copy is a plain copy of rows rather than a textured
/// draw of every pixel (on the software GL the sides of a full-screen window are most of a frame's fill).
/// Every call must come from the window's GL thread.
/// </summary>
internal sealed class SidesPicture : IDisposable
{
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlTexture2D = 0x0DE1;
    const int GlColorBufferBit = 0x4000, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;

    uint framebuffer, texture;
    int width, height;
    bool failed, holds;

    // The native function hands its arguments on to glBlitFramebuffer as they are: corners, not sizes.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] static extern unsafe void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    /// <summary>The sides it holds are no longer those to show.</summary>
    public void Forget() => holds = false;

    /// <summary>Whether it holds the sides to show now.</summary>
    public bool Holds => holds;

    /// <summary>Makes the picture at the window's size if it is not (then it holds nothing yet); false when
    /// there can be none, and the caller draws the sides into the window itself.</summary>
    public bool Ready(int w, int h)
    {
        if (failed) return false;
        if (framebuffer != 0 && w == width && h == height) return true;
        Dispose();
        if (Create(w, h)) return true;
        failed = true;
        Dispose();
        Log.Warn("window: no off-screen picture for the window's sides could be made; they are drawn every frame");
        return false;
    }

    /// <summary>Drawing goes into the picture until <see cref="EndDrawing"/>, in window pixels with the window's
    /// viewport, upside down in GL terms: the GL stores the window's rows from the top and an off-screen
    /// picture's from the bottom, so drawn this way the picture is rasterized exactly as the window would be
    /// (to the same bytes) and lies row for row as the window does, which a plain copy needs. Scissor
    /// rectangles count rows from the top meanwhile.</summary>
    public void BeginDrawing(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, 0, h, 0, 1));
    }

    /// <summary>Drawing goes to the window again, with its projection in window pixels.</summary>
    public void EndDrawing(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        holds = true;
    }

    /// <summary>Copies the bars (window pixels, rows from the top) into the window's back buffer, which is the
    /// target of drawing again after.</summary>
    public void CopyTo(int windowHeight, ReadOnlySpan<RectF> bars)
    {
        Rlgl.DrawRenderBatchActive();
        // A copy keeps to the scissor rectangle when the test is on.
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        foreach (var b in bars)
        {
            // The picture holds the bar at the rows it has from the window's top; in the window's GL terms
            // those are counted from the bottom, so the copy is turned over, which in memory is no turn at all.
            int x0 = (int)b.X, x1 = x0 + (int)b.Width, top = (int)b.Y, bottom = top + (int)b.Height;
            BlitFramebuffer(x0, top, x1, bottom, x0, windowHeight - top, x1, windowHeight - bottom, GlColorBufferBit);
        }
        Rlgl.DisableFramebuffer();
    }

    unsafe bool Create(int w, int h)
    {
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        // Made again unsized with pixels in blue-green-red order: the GL then keeps it in the window buffer's
        // own order, and a copy between the two needs no conversion.
        glBindTexture(GlTexture2D, texture);
        glTexImage2D(GlTexture2D, 0, GlRgba, w, h, 0, GlBgra, GlUnsignedByte, null);
        glBindTexture(GlTexture2D, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) return false;
        width = w;
        height = h;
        holds = false;
        return true;
    }

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        width = height = 0;
        holds = false;
    }
}
