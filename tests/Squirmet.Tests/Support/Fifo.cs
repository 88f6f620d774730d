using System.Runtime.InteropServices;

namespace Squirmet.Tests.Support;

/// <summary>Named pipes for tests: opening one blocks until the other end is opened, which is what a reader must never do.</summary>
public static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void Make(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>A test that needs named pipes (Linux).</summary>
public sealed class FifoFactAttribute : FactAttribute
{
    public FifoFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Named pipes are made with Linux's mkfifo.";
    }
}

/// <summary>A table of cases that needs named pipes (Linux).</summary>
public sealed class FifoTheoryAttribute : TheoryAttribute
{
    public FifoTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Named pipes are made with Linux's mkfifo.";
    }
}
