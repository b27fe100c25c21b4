using System.Runtime.InteropServices;
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Painting;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib.Drawing;

/// <summary>
/// The felt at the window's own pixel size, copied into the frame as a block (a framebuffer blit) instead of drawn
/// as a textured quad: under software GL a quad over the whole window cost more than everything else on the table.
/// </summary>
internal sealed class FeltSurface : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;

    /// <summary>Pixel size the next frame wants (set while drawing, met by <see cref="Prepare"/>); 0 when none.</summary>
    private int _wantW, _wantH;

    public bool Ready(int w, int h) => _target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h;

    /// <summary>Paints the felt at the size the last frame asked for, if it is not that size yet; true when it painted. Not while drawing.</summary>
    public bool Prepare()
    {
        if (_wantW <= 0 || _wantH <= 0 || Ready(_wantW, _wantH)) return false;
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(_wantW, _wantH);
        // The framebuffer's rows run bottom up: paint the picture's top row last.
        var pixels = IconPainter.FeltPixels(_wantW, _wantH, bottomUp: true);
        unsafe
        {
            fixed (Color* p = pixels) RL.UpdateTexture(_target.Texture, p);
        }
        return true;
    }

    /// <summary>
    /// Copies the felt over the window's pixels <paramref name="x"/>, <paramref name="y"/> (top-left, framebuffer pixels)
    /// at 1:1. False when no felt of that size is painted yet (it will be before the next frame).
    /// </summary>
    public bool Blit(int x, int y, int w, int h)
    {
        if (!Ready(w, h))
        {
            _wantW = w;
            _wantH = h;
            return false;
        }
        // What is batched so far lies under the felt only if drawn first.
        Rlgl.DrawRenderBatchActive();
        int fbH = RL.GetRenderHeight();
        int glY = fbH - (y + h);
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, x, glY, x + w, glY + h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        return true;
    }

    // The binding's own declaration takes no arguments; rlgl's takes the two corners of both rectangles and a mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }
}
