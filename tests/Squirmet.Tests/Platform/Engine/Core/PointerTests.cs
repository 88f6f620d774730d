/*
 * Drives the pointer of a headless host by queued calls, by the host's own helpers and by raw
 * device state, and compares what each frame shows. The tests note the pressed, held and released
 * flags after every step, since pressed and released last for one frame only.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class PointerTests
{
    [Fact]
    public void Press_and_release_each_last_exactly_one_frame()
    {
        var host = new HeadlessHost();
        var p = host.pointer;
        var frames = new List<string>();
        void Record() => frames.Add($"{(p.pressed ? "P" : "-")}{(p.held ? "H" : "-")}{(p.released ? "R" : "-")} {p.position.X},{p.position.Y}");

        p.Press(10, 20);
        p.Release(); // queued: applies one frame after the press
        host.Step(); Record();
        host.Step(); Record();
        host.Step(); Record();
        // PressAt, DragTo and Release run their own frames, so no Step is needed before recording.
        host.PressAt(5, 5); Record();
        // Only the last of the three drag frames is recorded, at the end position and no longer
        // pressed.
        host.DragTo(65, 5, frames: 3); Record();
        host.Release(); Record();

        Assert.Equal(new[] { "PH- 10,20", "--R 10,20", "--- 10,20", "PH- 5,5", "-H- 65,5", "--R 65,5" }, frames);
    }

    [Fact]
    public void A_flick_heard_within_one_frame_is_played_as_press_drag_and_release()
    {
        // What the desktop queues for a press at (0, 0) and a release at (80, 0) that came in one frame.
        var host = new HeadlessHost();
        var p = host.pointer;
        p.MoveTo(0, 0);
        p.Press(0, 0);
        p.MoveTo(80, 0);
        // This break gives the drag to 80 a held frame of its own, ahead of the release.
        p.EndFrame();
        p.Release();
        var frames = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            frames.Add($"{(p.pressed ? "P" : "-")}{(p.held ? "H" : "-")}{(p.released ? "R" : "-")} {p.position.X}");
        }
        Assert.Equal(new[] { "PH- 0", "-H- 80", "--R 80", "--- 80" }, frames);
    }

    [Fact]
    public void A_device_host_reports_edges_from_the_button_state()
    {
        var host = new HeadlessHost();
        var p = host.pointer;
        var seen = new List<(bool, bool, bool)>();
        // Edges come from comparing neighbouring frames: false to true gives pressed, true to
        // false gives released, and an unchanged state gives neither.
        foreach (bool down in new[] { false, true, true, false, false })
        {
            p.SetDeviceState(down, new Vector2(1, 2));
            host.Step();
            seen.Add((p.pressed, p.held, p.released));
        }
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }
}
