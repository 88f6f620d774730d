using System.Runtime.InteropServices;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Clears the window to a colour. raylib clears the colour and depth and keeps the stencil, which makes
/// a software renderer mask every depth value of the window apart from the stencil bits beside it; the
/// game uses no stencil, so on Linux, where OpenGL's library is known, the stencil is cleared with the
/// rest and the depth is filled in one sweep.
/// </summary>
internal static partial class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static bool _direct = OperatingSystem.IsLinux();

    public static void To(Color color)
    {
        if (_direct)
        {
            try
            {
                Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                GlClear(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _direct = false;
            }
        }
        Raylib.ClearBackground(color);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}
