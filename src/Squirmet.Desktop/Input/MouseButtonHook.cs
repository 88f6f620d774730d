using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Input;

/// <summary>
/// Hears every press and release of the left mouse button, with the cursor's position at that
/// moment. raylib keeps only the button's state at the end of each frame, so a press and a release
/// within one frame (a quick click, a touchpad tap, a fast flick) never show in it. raylib's window
/// library calls one mouse-button callback per event: this hook sits in front of raylib's callback
/// in the window's table of callbacks, notes the event, and hands it on unchanged.
/// <para>
/// The window library is linked into raylib and does not export its functions, so the table is
/// found in the window's record by its shape: the callback slots that raylib fills point into
/// raylib's code, the ones it leaves empty are null. Where the shape is not found (another platform,
/// another raylib) the hook stays off and the pointer is read from the button's state as before.
/// </para>
/// </summary>
public static unsafe class MouseButtonHook
{
    // The window's callbacks in the window library's order: pos, size, close, refresh, focus,
    // iconify, maximize, framebuffer size, content scale, mouse button, cursor position, cursor
    // enter, scroll, key, character, character with modifiers, drop.
    private const int SlotCount = 17;
    private const int MouseButtonSlot = 9;
    private static readonly int[] SetByRaylib = [1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    private static readonly int[] LeftEmptyByRaylib = [2, 3, 7, 15];
    private const int SearchBytes = 2048;

    private static nint _original;
    private static readonly Queue<(bool down, Vector2 position)> Events = new();

    public static bool IsActive { get; private set; }

    /// <summary>
    /// Puts the hook in front of raylib's mouse-button callback; call once the window is open.
    /// <paramref name="raylibCode"/> is <see cref="FindRaylibCode"/>, looked up beforehand (it needs no window).
    /// </summary>
    public static void Install(Task<(nint start, nint end)?> raylibCode)
    {
        if (IsActive) return;
        try
        {
            if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || raylibCode.GetAwaiter().GetResult() is not { } code) return;
            var slot = FindMouseButtonSlot(window, code.start, code.end);
            if (slot == null)
            {
                Log.Line("Mouse clicks shorter than a frame may be missed: the window's callbacks were not found.");
                return;
            }
            _original = *slot;
            *slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            IsActive = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Line("Mouse clicks shorter than a frame may be missed: " + e.Message);
        }
    }

    /// <summary>The button events since the last call, oldest first, positions in raylib's window pixels.</summary>
    public static bool TryTake(out bool down, out Vector2 position)
    {
        if (Events.Count == 0)
        {
            down = false;
            position = default;
            return false;
        }
        (down, position) = Events.Dequeue();
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Button 0 is the left one; actions are release (0) and press (1). raylib's own callback has
        // already seen every cursor move before this event, so its position is the event's.
        if (button == 0 && action is 0 or 1 && Events.Count < 256) Events.Enqueue((action == 1, Raylib.GetMousePosition()));
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_original)(window, button, action, mods);
    }

    private static nint* FindMouseButtonSlot(nint window, nint start, nint end)
    {
        nint* found = null;
        for (int offset = 0; offset + SlotCount * 8 <= SearchBytes; offset += 8)
        {
            var slots = (nint*)(window + offset);
            if (!Matches(slots, start, end)) continue;
            if (found != null) return null; // two candidates: not sure which, so neither
            found = slots + MouseButtonSlot;
        }
        return found;
    }

    private static bool Matches(nint* slots, nint start, nint end)
    {
        foreach (var i in SetByRaylib)
            if (slots[i] < start || slots[i] >= end) return false;
        foreach (var i in LeftEmptyByRaylib)
            if (slots[i] != 0) return false;
        return true;
    }

    /// <summary>The address range of raylib's code in this process, from the process's memory map; null where it is not found.</summary>
    public static (nint start, nint end)? FindRaylibCode()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var known)) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !parts[1].Contains('x')) continue;
            var range = parts[0].Split('-');
            var from = (nint)long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var to = (nint)long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (known < from || known >= to) continue;
            return (from, to);
        }
        return null;
    }
}
