using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil together. Raylib clears colour and depth only; with the usual depth buffer of
/// 24 depth and 8 stencil bits in one word, software GL must then read and mask every word to keep the stencil,
/// and that masked clear was the largest single cost of a match frame. Clearing all three lets it simply fill.
/// Where glClear cannot be found, Raylib's own clear is used.
/// </summary>
public static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    public static void Everything(Raylib_cs.Color color)
    {
        if (Clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBit | DepthBit | StencilBit);
    }
}
