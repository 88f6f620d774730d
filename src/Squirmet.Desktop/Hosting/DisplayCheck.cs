using System.Runtime.InteropServices;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Makes sure the X display can be opened before raylib is asked for a window: with a DISPLAY that
/// names no server, the windowing library inside raylib ends the process without a word. The
/// connection is held until the window has its own: a connection opened just after another one
/// closed is refused now and then (one in fifteen on a busy Xvfb), and raylib, refused, crashed.
/// </summary>
internal static partial class DisplayCheck
{
    private const int Attempts = 5;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(20);

    /// <summary>The open connection, to dispose once the window is open; null when the display does not open, and <paramref name="problem"/> says why.</summary>
    public static IDisposable? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        var connection = IntPtr.Zero;
        problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), display => TryOpen(display, out connection));
        return problem == null ? new Connection(connection) : null;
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

    /// <summary>True when the display opens (asked a few times, as a refusal can pass), false when it does not, null when libX11 is missing.</summary>
    private static bool? TryOpen(string display, out IntPtr connection)
    {
        connection = IntPtr.Zero;
        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero) return true;
                if (attempt < Attempts) Thread.Sleep(Pause);
            }
            return false;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
