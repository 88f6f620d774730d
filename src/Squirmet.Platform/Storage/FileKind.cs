using System.Runtime.InteropServices;

namespace Squirmet.Platform.Storage;

/// <summary>What a path names: nothing, a regular file, a folder, or something else (a device, a pipe, a socket).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Other,
}

/// <summary>
/// Tells what a path names without opening it: opening a pipe blocks until someone writes to it, and
/// reading a device can go on for ever, so the game looks before it reads.
/// </summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>A short phrase for messages: "a folder", "a device, a pipe or a socket".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        _ => "a device, a pipe or a socket",
    };

    // statx follows symbolic links, so a link to a level file counts as the file itself.
    private static FileKind OfLinux(string path)
    {
        const int AtFdCwd = -100;
        const uint StatxType = 0x1;
        var buffer = new byte[StatxSize];
        if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            if (Directory.Exists(path)) return FileKind.Folder;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    // struct statx is a fixed kernel layout: 256 bytes, the 16-bit stx_mode at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [DllImport("libc", ExactSpelling = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
