using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// Keeps the window where the player left it: puts it back at its stored size and place when it opens,
/// toggles full screen (a borderless window over the whole monitor, F11), and writes the placement
/// beside the store once it has stood still for a moment and again when the window closes. The picture
/// keeps its 9:16 shape inside the window at any size (the canvas mapping adds bars).
/// </summary>
public sealed class WindowKeeper(string path)
{
    /// <summary>Frames a changed placement must stay the same before it is written.</summary>
    private const int SteadyFrames = 30;

    private WindowPlacement? _saved;
    private WindowPlacement? _seen;
    private WindowPlacement _windowed = new(0, 0, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight, false);
    private int _steadyFor;

    /// <summary>Puts the new window where the stored placement says, fitted to the monitors there are now.</summary>
    public void Restore()
    {
        if (WindowPlacement.Load(path) is not { } stored) return;
        var placement = stored.FitTo(Monitors());
        // The window opened at its usual size, which is most often the size kept.
        if (placement.width != Raylib.GetScreenWidth() || placement.height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(placement.width, placement.height);
        Raylib.SetWindowPosition(placement.x, placement.y);
        _windowed = placement with { fullScreen = false };
        if (placement.fullScreen) Raylib.ToggleBorderlessWindowed();
        _saved = _seen = placement;
        Log.Line("Window placement restored : " + placement);
    }

    /// <summary>Once per frame: full screen on or off for each tap of F11, and the placement written once it is steady.</summary>
    public void Update(int fullScreenTaps)
    {
        for (; fullScreenTaps > 0; fullScreenTaps--) ToggleFullScreen();
        var now = Current();
        if (!now.fullScreen) _windowed = now;
        if (now != _seen)
        {
            _seen = now;
            _steadyFor = 0;
            return;
        }
        if (now != _saved && ++_steadyFor >= SteadyFrames) Save(now);
    }

    /// <summary>Writes the placement as it is when the window closes.</summary>
    public void Close()
    {
        var now = Current();
        if (now != _saved) Save(now);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen)
        {
            // Back to the size and place the window had before.
            Raylib.SetWindowSize(_windowed.width, _windowed.height);
            Raylib.SetWindowPosition(_windowed.x, _windowed.y);
        }
        Log.Line(IsFullScreen ? "Full screen on" : "Full screen off");
    }

    /// <summary>The window's placement now; in full screen, the windowed one from before, marked full screen.</summary>
    private WindowPlacement Current()
    {
        if (IsFullScreen) return _windowed with { fullScreen = true };
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // A placement that could not be written is not tried again every frame; the log has said why.
    private void Save(WindowPlacement placement)
    {
        placement.Save(path);
        _saved = placement;
    }

    private static DesktopRect[] Monitors()
    {
        var monitors = new DesktopRect[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }
}
