using System.Runtime.InteropServices;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Makes sure the X display can be opened before raylib is asked for a window: with a DISPLAY that
/// names no server, the windowing library inside raylib ends the process without a word.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), TryOpen);
        if (problem == null) return true;
        Log.Line(problem);
        return false;
    }

    /// <summary>Why no window can be opened on <paramref name="display"/>, or null when one can.</summary>
    internal static string? Problem(string? display, Func<string, bool?> open)
    {
        if (string.IsNullOrEmpty(display)) return "Squirmet needs a graphical display, and DISPLAY is not set.";
        return open(display) switch
        {
            true => null,
            false => $"Squirmet needs a graphical display, and the display \"{display}\" that DISPLAY names could not be opened.",
            null => "Squirmet needs the X11 client library (libX11.so.6, package libx11-6) to open its window, and it is not installed.",
        };
    }

    /// <summary>True when the display opens, false when it does not, null when libX11 is missing.</summary>
    private static bool? TryOpen(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
