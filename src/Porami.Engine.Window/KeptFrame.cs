using System.Runtime.InteropServices;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// An off-screen picture of the window's size that frames are drawn into and that is then copied to the
/// window's back buffer: what a frame does not draw again stays as the frame before left it, whatever the
/// window system does with the back buffer after a swap. Without framebuffer objects it is not used and
/// every frame is drawn whole into the back buffer.
/// Every call must come from the window's GL thread.
/// </summary>
internal sealed class KeptFrame : IDisposable
{
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    uint framebuffer, texture;
    int width, height;
    bool failed;

    // The binding of this one takes no arguments; the native function has them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Makes the kept picture the target of drawing, at this size (made anew, and so empty, when
    /// the size changed: <paramref name="fresh"/>). False when there is none and drawing goes to the window.</summary>
    public bool Bind(int w, int h, out bool fresh)
    {
        fresh = false;
        if (failed) return false;
        if (framebuffer == 0 || w != width || h != height)
        {
            Dispose();
            fresh = true;
            if (!Create(w, h))
            {
                failed = true;
                Dispose();
                Log.Warn("window: no off-screen frame could be made; every frame is drawn whole");
                return false;
            }
        }
        Rlgl.EnableFramebuffer(framebuffer);
        return true;
    }

    bool Create(int w, int h)
    {
        unsafe { texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        if (texture == 0) return false;
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) return false;
        width = w;
        height = h;
        return true;
    }

    /// <summary>Copies the kept picture to the window's back buffer, which is the target of drawing again.</summary>
    public void Present(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        width = height = 0;
    }
}
