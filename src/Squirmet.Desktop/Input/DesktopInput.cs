using System.Numerics;
using Raylib_cs;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop.Input;

/// <summary>
/// Feeds the window's input into the scene once per frame: the mouse's left button (or the first
/// touch) into the pointer, in the platform's screen pixels (origin bottom-left, y up); the arrow
/// keys W A S D into the keyboard's four directions, Enter and Space into Confirm, R into Restart,
/// H into Hint, Esc into Back, Tab into Next (Previous with Shift); and the first gamepad's buttons
/// and left stick into the scene's gamepad, which turns them into the same keys.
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
        (KeyboardKey.Escape, Key.Back),
    ];

    private static readonly (GamepadButton device, PadButton button)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftFaceDown, PadButton.Down), (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceUp, PadButton.Y), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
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
            if (code == (int)KeyboardKey.Tab)
            {
                bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
                scene.keyboard.SetDevicePressed(shift ? Key.Previous : Key.Next);
            }
            foreach (var (device, key) in KeyMap)
                if ((int)device == code) scene.keyboard.SetDevicePressed(key);
        }
        ReadGamepad(scene.gamepad);
    }

    /// <summary>The first gamepad's buttons and left stick (raylib's stick y grows downward); a pad that is not there lets go of everything.</summary>
    private static void ReadGamepad(Gamepad pad)
    {
        bool present = Raylib.IsGamepadAvailable(0);
        foreach (var (device, button) in PadMap) pad.SetButton(button, present && Raylib.IsGamepadButtonDown(0, device));
        pad.SetStick(present
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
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
