/*
 * Plays a 4-second looping door clip, and a short clip that runs once, on a headless host to pin
 * down when clip events fire and which pose is left behind. Frames are stepped by hand, so event
 * times and poses can be worked out exactly. Door builds the animated object, and Relay on the
 * same object notes each event with the scene clock, which keeps running while the clip is hidden
 * or starts over.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class ClipAnimationTests
{
    private sealed class Relay : Component
    {
        public List<string> received = new();
        /// <summary>
        /// The clip's events give this method's name as text, so renaming it means changing
        /// DoorClip too. The stamp is the clock of the frame that delivers the event, which can be
        /// later than the event's own time.
        /// </summary>
        public void EventHandler(string type) => received.Add($"{type}@{clock.time:0.00}");
    }

    /// <summary>A door cycle of 4 s: closing from 1 s, closed at 1.5 s, opening from 2.5 s, open at 3 s.</summary>
    private static AnimationClip DoorClip() =>
        new AnimationClip("GridPieceDoorAnim", 4f, loop: true)
            .AddTrack("Leaf", ClipProperty.LocalScale, new Keyframe(1f, new Vector3(0, 1, 1)), new Keyframe(1.5f, Vector3.One),
                new Keyframe(2.5f, Vector3.One), new Keyframe(3f, new Vector3(0, 1, 1)))
            .AddEvent(1f, "DoorCloseStart", "EventHandler")
            .AddEvent(1.5f, "DoorCloseComplete", "EventHandler")
            .AddEvent(2.5f, "DoorOpenStart", "EventHandler")
            .AddEvent(3f, "DoorOpenComplete", "EventHandler")
            .AddEvent(4f, "DoorAnimationComplete", "EventHandler");

    private static (HeadlessHost host, ClipAnimation anim, Relay relay, SceneObject leaf) Door(bool playAutomatically = true)
    {
        var host = new HeadlessHost();
        var door = new SceneObject("Door");
        var leaf = new SceneObject("Leaf", door);
        var relay = door.AddComponent<Relay>();
        var anim = door.AddComponent<ClipAnimation>();
        anim.playAutomatically = playAutomatically;
        anim.AddClip(DoorClip());
        // The door joins the scene last, so the clip and playAutomatically are already set when
        // the animation comes alive.
        host.scene.AddRoot(door);
        return (host, anim, relay, leaf);
    }

    [Fact]
    public void Events_fire_at_their_times_and_again_after_each_loop()
    {
        var (host, anim, relay, _) = Door();
        var handled = new List<string>();
        anim.onEvent = handled.Add;
        // Steps of 0.25 s are exact in floating point and land on every event time, so each stamp
        // equals its event time.
        host.Run(8.75f, 0.25f);

        Assert.Equal(new[]
        {
            "DoorCloseStart@1.00", "DoorCloseComplete@1.50", "DoorOpenStart@2.50", "DoorOpenComplete@3.00", "DoorAnimationComplete@4.00",
            "DoorCloseStart@5.00", "DoorCloseComplete@5.50", "DoorOpenStart@6.50", "DoorOpenComplete@7.00", "DoorAnimationComplete@8.00",
        }, relay.received);
        Assert.Equal(relay.received.Select(r => r[..r.IndexOf('@')]), handled);
        // 8.75 s less two full cycles of 4 s leaves 0.75 s.
        Assert.Equal(0.75f / 4f, anim.normalizedTime, 4);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_passes_in_order()
    {
        var (host, _, relay, _) = Door();
        // One frame covers the five events of the first cycle and the one at 4 + 1 = 5 s, all
        // stamped 5.20.
        host.Step(5.2f);
        Assert.Equal(6, relay.received.Count);
        Assert.Equal("DoorCloseStart@5.20", relay.received[^1]);
    }

    [Fact]
    public void Stopping_in_an_event_keeps_the_pose_there_and_fires_nothing_more()
    {
        var (host, anim, relay, leaf) = Door();
        // The frame at 1.6 s passes the event at 1.5 s. Stopping inside the handler must hold the
        // clip at 1.5 s, not let it run on to the frame's end.
        anim.onEvent = e => { if (e == "DoorCloseComplete") anim.Stop(); };
        host.Run(10f, 0.2f);

        Assert.Equal(new[] { "DoorCloseStart@1.00", "DoorCloseComplete@1.60" }, relay.received);
        Assert.False(anim.isPlaying);
        Assert.Equal(1.5f, anim.time);
        Assert.Equal(Vector3.One, leaf.localScale);
    }

    [Fact]
    public void Showing_the_object_again_replays_from_the_start_and_rewind_goes_back_to_zero()
    {
        var (host, anim, relay, leaf) = Door();
        host.Run(2f, 0.25f);
        anim.sceneObject.SetActive(false);
        host.Run(1f, 0.25f);
        Assert.Equal(2, relay.received.Count);
        anim.sceneObject.SetActive(true);
        // The restart happens inside SetActive, before another frame runs.
        Assert.Equal(0f, anim.time);
        Assert.True(anim.isPlaying);
        host.Run(1f, 0.25f);
        // The clock stands at 2 + 1 + 1 = 4 s, while the replayed clip is only at 1 s.
        Assert.Equal("DoorCloseStart@4.00", relay.received[^1]);

        // Moves the clip to 1.25 s, between two keys, so that Rewind has a different pose to undo.
        host.Run(0.25f, 0.25f);
        anim.Stop();
        anim.Rewind();
        Assert.Equal(0f, anim.normalizedTime);
        // Time 0 lies before the first key at 1 s, so that key's value is held.
        Assert.Equal(new Vector3(0, 1, 1), leaf.localScale);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void A_clip_played_once_stops_at_its_end_and_interpolates_between_keys()
    {
        var host = new HeadlessHost();
        var o = host.scene.CreateObject("Pop");
        var anim = o.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip("Pop", 1f).AddTrack("", ClipProperty.LocalPosition,
            new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 4, 0))));
        anim.Play("Pop");
        host.Step(0.25f);
        // A quarter of the way from 0 to 4 is 1.
        Assert.Equal(new Vector3(0, 1, 0), o.localPosition);
        host.Run(2f, 0.25f);
        Assert.False(anim.isPlaying);
        Assert.Equal(new Vector3(0, 4, 0), o.localPosition);
        Assert.Throws<ArgumentException>(() => anim.Play("Missing"));
    }
}
