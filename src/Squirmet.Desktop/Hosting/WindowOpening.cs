using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Opens raylib's window, and ends the program with a clear message where it cannot be opened. When the
/// windowing library or its window fails, raylib logs it and carries on setting up drawing without a
/// graphics context, which kills the process with a segmentation fault; so raylib's log lines are watched
/// while the window opens, and such a line ends the program first.
/// </summary>
internal static unsafe partial class WindowOpening
{
    public const string Failed = "The window could not be opened. Squirmet needs a graphical display with OpenGL 3.3.";

    /// <summary>raylib's lines after which it goes on without a window.</summary>
    private static readonly string[] FailureLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    /// <summary>
    /// The windowing library's errors that leave no window (no display, no OpenGL, no OpenGL 3.3, no pixel
    /// format that fits, no memory). raylib reads the missing window before it logs anything of its own.
    /// Errors a working window can also raise (a feature the platform lacks) are not among them.
    /// </summary>
    private static readonly int[] FatalGlfwErrors = [0x10001, 0x10005, 0x10006, 0x10007, 0x10009, 0x1000E];

    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private static Action? _beforeExit;

    /// <summary>
    /// Opens the window. Where raylib cannot open it, runs <paramref name="beforeExit"/> (finishing what must not
    /// be cut short, the log's first line among it), logs <see cref="Failed"/> and ends the process with exit
    /// code 1, without returning.
    /// </summary>
    public static void Open(int width, int height, string title, Action beforeExit)
    {
        _beforeExit = beforeExit;
        Raylib.SetTraceLogCallback(&Watch);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            _beforeExit = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Watch(int level, sbyte* format, sbyte* args)
    {
        var pattern = new string(format);
        var line = Format(pattern, format, args);
        Console.Out.WriteLine(Prefix(level) + line);
        if (!IsFailure(pattern, line)) return;
        try
        {
            _beforeExit?.Invoke();
        }
        finally
        {
            Log.Line(Failed);
            Console.Out.Flush();
            Environment.Exit(1);
        }
    }

    /// <summary>Whether raylib's log line (its pattern, and the line made of it) says it has no window.</summary>
    private static bool IsFailure(string pattern, string line)
    {
        if (Array.IndexOf(FailureLines, pattern) >= 0) return true;
        if (!line.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal)) return false;
        var digits = line.AsSpan(GlfwErrorPrefix.Length);
        var end = digits.IndexOf(' ');
        return int.TryParse(end < 0 ? digits : digits[..end], System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var code) && Array.IndexOf(FatalGlfwErrors, code) >= 0;
    }

    /// <summary>raylib's own prefix for a line of each level.</summary>
    private static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    /// <summary>The line with its arguments filled in, where the C library can do it (the pattern as it is elsewhere).</summary>
    private static string Format(string pattern, sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return pattern;
        var buffer = stackalloc byte[1024];
        var length = VsnPrintf(buffer, 1024, format, args);
        return length < 0 ? pattern : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, 1023));
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
