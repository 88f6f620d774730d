using System.Runtime.InteropServices;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Makes sure the X display can be opened before raylib is asked for a window: with a DISPLAY that
/// names no server, raylib carries on without a window and the process dies without a word.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Opens the display and keeps that connection until the returned hold is disposed; null (and a log
    /// line) when no window can be opened. Hold it while raylib opens its window: an X server with no
    /// other client (an Xvfb, say) resets itself when its last client leaves, and a window asked for
    /// during that reset cannot connect.
    /// </summary>
    public static IDisposable? Open()
    {
        if (!OperatingSystem.IsLinux()) return new Hold(IntPtr.Zero);
        var connection = IntPtr.Zero;
        var problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), display =>
        {
            var opened = TryOpen(display);
            connection = opened ?? IntPtr.Zero;
            return opened.HasValue ? opened.Value != IntPtr.Zero : null;
        });
        if (problem == null) return new Hold(connection);
        Log.Line(problem);
        return null;
    }

    private sealed class Hold(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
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

    /// <summary>The open connection, zero when the display does not open, null when libX11 is missing.</summary>
    private static IntPtr? TryOpen(string display)
    {
        try
        {
            return XOpenDisplay(display);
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
