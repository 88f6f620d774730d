using System.Numerics;
using Raylib_cs;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop.Input;

/// <summary>
/// Feeds the window's input into the scene once per frame: the mouse's left button (or the first
/// touch) into the pointer, in the platform's screen pixels (origin bottom-left, y up), and the
/// arrow keys W A S D into the keyboard's four directions, Enter and Space into
/// Confirm, R into Restart, H into Hint.
/// </summary>
public static class DesktopInput
{
    private static readonly (KeyboardKey device, Key key)[] KeyMap =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.W, Key.Up),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.D, Key.Right),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.S, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.A, Key.Left),
        (KeyboardKey.Enter, Key.Confirm), (KeyboardKey.KpEnter, Key.Confirm), (KeyboardKey.Space, Key.Confirm),
        (KeyboardKey.R, Key.Restart),
        (KeyboardKey.H, Key.Hint),
    ];

    public static void Read(Scene scene)
    {
        var height = Raylib.GetScreenHeight();
        if (Raylib.GetTouchPointCount() > 0)
            scene.pointer.SetDeviceState(true, ToPlatform(Raylib.GetTouchPosition(0), height));
        else if (MouseButtonHook.IsActive)
            ReadHookedMouse(scene.pointer, height);
        else
            scene.pointer.SetDeviceState(Raylib.IsMouseButtonDown(MouseButton.Left), ToPlatform(Raylib.GetMousePosition(), height));

        // The queue of keys pressed since the last frame also holds a key that was pressed and
        // released within one frame, which a look at the key's state would miss.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F12) _screenshotTaps++;
            if (code == (int)KeyboardKey.F11) _fullScreenTaps++;
            foreach (var (device, key) in KeyMap)
                if ((int)device == code) scene.keyboard.SetDevicePressed(key);
        }
    }

    private static int _screenshotTaps;
    private static int _fullScreenTaps;

    /// <summary>How often F11 was tapped since the last call; each tap turns full screen on or off.</summary>
    public static int TakeFullScreenTaps()
    {
        var taps = _fullScreenTaps;
        _fullScreenTaps = 0;
        return taps;
    }

    /// <summary>How often F12 was tapped since the last call; every tap is one picture, however quick.</summary>
    public static int TakeScreenshotTaps()
    {
        var taps = _screenshotTaps;
        _screenshotTaps = 0;
        return taps;
    }

    /// <summary>
    /// Every press and release the hook heard goes to the pointer in order, each at its own
    /// position; a release comes one frame after the move before it, so that a flick made within
    /// one frame still drags before it lets go. Then the pointer follows the cursor.
    /// </summary>
    private static void ReadHookedMouse(Pointer pointer, int height)
    {
        while (MouseButtonHook.TryTake(out var down, out var at))
        {
            var p = ToPlatform(at, height);
            pointer.MoveTo(p.X, p.Y);
            if (down)
            {
                pointer.Press(p.X, p.Y);
            }
            else
            {
                pointer.EndFrame();
                pointer.Release();
            }
        }
        var now = ToPlatform(Raylib.GetMousePosition(), height);
        pointer.MoveTo(now.X, now.Y);
    }

    /// <summary>A raylib window point (origin top-left, y down) in the platform's screen pixels.</summary>
    public static Vector2 ToPlatform(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
