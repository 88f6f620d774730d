/*
 * Checks that a key press is queued until the next frame runs, is visible during that one frame
 * and is gone after the following step.
 */
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public sealed class KeyboardTests
{
    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Left)]
    public void A_press_is_seen_in_exactly_one_frame(Key key)
    {
        var host = new HeadlessHost();
        var keyboard = host.scene.keyboard;
        keyboard.Press(key);
        Assert.False(keyboard.WasPressed(key)); // not before the frame runs

        host.Step();
        Assert.True(keyboard.WasPressed(key));
        Assert.True(keyboard.anyPressed);
        // The opposite key must stay unpressed, so a press cannot leak to its neighbour.
        Assert.False(keyboard.WasPressed(key == Key.Up ? Key.Down : Key.Right));

        host.Step();
        Assert.False(keyboard.WasPressed(key));
        Assert.False(keyboard.anyPressed);
    }
}
