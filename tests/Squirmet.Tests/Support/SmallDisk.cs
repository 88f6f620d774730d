using System.Diagnostics;

namespace Squirmet.Tests.Support;

/// <summary>
/// A 2 MB tmpfs mounted on a folder for one test, to run out of room on purpose: <see cref="Fill"/>
/// takes every byte left, <see cref="Free"/> gives it back. Mounting needs root on Linux; elsewhere
/// the tests that use it are skipped (see <see cref="SmallDiskFactAttribute"/>).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly bool _ownFolder;

    /// <param name="at">The folder to mount on (created when missing); a fresh temporary folder when not given.</param>
    public SmallDisk(string? at = null)
    {
        _ownFolder = at == null;
        Path = at ?? Directory.CreateTempSubdirectory("squirmet-small-disk-").FullName;
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", Path) is { } fault)
            throw new InvalidOperationException("A small disk could not be mounted: " + fault);
    }

    public string Path { get; }

    private string FillerPath => System.IO.Path.Combine(Path, ".filler");

    /// <summary>Writes a file until the disk has no byte left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(FillerPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        // The last few bytes of a block that did not fit.
        try
        {
            while (true) filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(FillerPath);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        if (_ownFolder)
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Null when a small disk can be mounted here, else why not.</summary>
    public static string? Unavailable => LazyUnavailable.Value;

    private static readonly Lazy<string?> LazyUnavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "A small disk needs Linux (tmpfs).";
        try
        {
            using var probe = new SmallDisk();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return e.Message + " (mounting a tmpfs needs root).";
        }
    });

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {error.Trim()}";
    }
}

/// <summary>A test that runs out of disk on a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}
