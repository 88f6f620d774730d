/*
 * Feeds button and stick states to the scene's gamepad, steps the headless host and reads the
 * result from the scene's keyboard. Presses come from changes between frames, so each new state
 * needs a step before it can be seen or followed by another.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

/// <summary>The gamepad read as the game's keys: a button counts when it goes down, the stick once per push.</summary>
public sealed class GamepadTests
{
    [Theory]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Right, Key.Right)]
    [InlineData(PadButton.Down, Key.Down)]
    [InlineData(PadButton.Left, Key.Left)]
    [InlineData(PadButton.A, Key.Confirm)]
    [InlineData(PadButton.B, Key.Back)]
    [InlineData(PadButton.Y, Key.Hint)]
    [InlineData(PadButton.Start, Key.Settings)]
    [InlineData(PadButton.LeftShoulder, Key.Previous)]
    [InlineData(PadButton.RightShoulder, Key.Next)]
    public void A_button_held_down_presses_its_key_once(PadButton button, Key key)
    {
        var host = new HeadlessHost();
        host.scene.gamepad.SetButton(button, true);
        host.Step();
        Assert.True(host.scene.keyboard.WasPressed(key));

        // The button stays down, so these frames bring no new press.
        host.StepFrames(3);
        Assert.False(host.scene.keyboard.WasPressed(key));

        host.scene.gamepad.SetButton(button, false);
        // The release needs a frame of its own, or the next press would look like one long hold.
        host.Step();
        host.scene.gamepad.SetButton(button, true);
        host.Step();
        Assert.True(host.scene.keyboard.WasPressed(key));
    }

    [Theory]
    [InlineData(0f, 1f, Key.Up)]
    [InlineData(0.9f, 0.2f, Key.Right)]
    [InlineData(-0.3f, -0.7f, Key.Down)]
    [InlineData(-0.65f, 0f, Key.Left)]
    public void A_push_of_the_stick_is_one_press_of_its_stronger_direction(float x, float y, Key key)
    {
        var host = new HeadlessHost();
        var keyboard = host.scene.keyboard;
        // The larger part decides: (-0.3, -0.7) is Down because 0.7 outweighs 0.3.
        host.scene.gamepad.SetStick(new Vector2(x, y));
        host.Step();
        Assert.True(keyboard.WasPressed(key));

        // Held over, and eased back only halfway: still the same push.
        host.StepFrames(5);
        // A push of 0.65 eases to 0.39 here, which is not yet far enough back to allow a second
        // press.
        host.scene.gamepad.SetStick(new Vector2(x, y) * 0.6f);
        host.Step();
        host.scene.gamepad.SetStick(new Vector2(x, y));
        host.Step();
        Assert.False(keyboard.anyPressed);

        // Back to the middle, then out again: a second press.
        host.scene.gamepad.SetStick(new Vector2(0.1f, -0.1f));
        host.Step();
        host.scene.gamepad.SetStick(new Vector2(x, y));
        host.Step();
        Assert.True(keyboard.WasPressed(key));
    }

    [Fact]
    public void A_slight_lean_of_the_stick_presses_nothing()
    {
        var host = new HeadlessHost();
        // This lean is 0.5 on its stronger axis and about 0.64 long, just short of the 0.65 push
        // that counts as a press above.
        host.scene.gamepad.SetStick(new Vector2(0.5f, 0.4f));
        host.StepFrames(3);
        Assert.False(host.scene.keyboard.anyKeyPressed);
    }
}
