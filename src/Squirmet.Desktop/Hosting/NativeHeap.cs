using System.Runtime.InteropServices;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// The C library's heap. Memory freed there stays with the process, in pieces the allocator keeps for
/// later, unless it is given back; start-up frees much that the frames never ask for again (the glyphs'
/// pictures once packed, fontconfig's and SQLite's scratch, the audio library's configuration), so it is
/// given back once, before the first frame adds the scene's own.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _direct = OperatingSystem.IsLinux();

    public static void GiveBackFreed()
    {
        if (!_direct) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _direct = false; // not glibc
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
