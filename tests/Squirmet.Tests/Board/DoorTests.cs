/*
 * Checks how a door answers an arrival time and how that answer later stops its animation. Some
 * tests set a simple cycle by hand and only ask about times; others run the game on the clip's own
 * timing until the door reaches the wanted moment. GetStateAtTime is more than a query: for a
 * visible door it also records the arrival and the event to stop on, so the order of asking and
 * running matters. The cycle times sit in the static Config.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Board;

/// <summary>The door's cycle: what a snake arriving at a given time meets, and how the clip is stopped to match.</summary>
public sealed class DoorTests
{
    /// <summary>
    /// Sets a 4 s cycle that is shut from 1 s to 2.5 s. The game must already exist: it supplies
    /// the cell, and these values replace the clip's times.
    /// </summary>
    private static GridPiece DoorWithCycle(TestGame game, float start)
    {
        Config.doorAnimDuration = 4f;
        Config.doorAnimClosedTimes[0] = 1f;
        Config.doorAnimClosedTimes[1] = 2.5f;
        var door = game.Cell(1, 1);
        door.doorAnimStartTime = start;
        return door;
    }

    /// <summary>
    /// Both edges of the shut span count as blocked: with the start at 10, arrivals at 11 and 12.5
    /// are 1 s and 2.5 s in. Arrival 15.2 is 1.2 s into the cycle that began at 14. Arrival 9 comes
    /// before the first start, so it meets an open door and the last start stays 10.
    /// </summary>
    [Theory]
    [InlineData(11f, GridPieceState.Blocked, "DoorCloseComplete", 10f)]
    [InlineData(13f, GridPieceState.Passable, "DoorOpenComplete", 10f)]
    [InlineData(15.2f, GridPieceState.Blocked, "DoorCloseComplete", 14f)]
    [InlineData(12.5f, GridPieceState.Blocked, "DoorCloseComplete", 10f)]
    [InlineData(10.5f, GridPieceState.Passable, "DoorOpenComplete", 10f)]
    [InlineData(9f, GridPieceState.Passable, "DoorOpenComplete", 10f)]
    public void A_door_answers_by_where_in_its_cycle_the_head_arrives(float arrival, GridPieceState state, string stopEvent, float lastStart)
    {
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = DoorWithCycle(game, 10f);
        Assert.Equal(state, door.GetStateAtTime(arrival));
        Assert.Equal(stopEvent, door.doorAnimStopEvent);
        Assert.Equal(lastStart, door.doorAnimLastStartTime, 4);
        Assert.Equal(arrival, door.doorAnimArriveTime);
    }

    /// <summary>
    /// The clip's 3.2 s cycle is shut for its first 1.2 s, so 0.5 and 1.0 fall inside that span and
    /// 2.0 and 3.0 after it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, GridPieceState.Blocked, 1f)]
    [InlineData(1.0f, GridPieceState.Blocked, 1f)]
    [InlineData(2.0f, GridPieceState.Passable, 0.08f)]
    [InlineData(3.0f, GridPieceState.Passable, 0.08f)]
    public void A_door_is_judged_shut_exactly_while_it_looks_shut(float intoCycle, GridPieceState state, float leafWidth)
    {
        // Seconds into the door's second cycle; the leaves are drawn across (1) or folded away (0.08).
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = game.Cell(1, 1);
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        float at = door.doorAnimStartTime + Config.doorAnimDuration + intoCycle;
        Assert.True(game.RunUntil(() => game.Scene.clock.time >= at, 600));

        // The drawn leaf is checked before asking, because GetStateAtTime can arm a stop.
        Assert.Equal(leafWidth, door.door.children.Single(c => c.name == "LeafL").localScale.X, 2);
        Assert.Equal(state, door.GetStateAtTime(game.Scene.clock.time));
    }

    [Fact]
    public void A_hidden_door_is_open_and_keeps_its_timing()
    {
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = DoorWithCycle(game, 10f);
        door.HideDoor();
        // With this cycle a visible door would block arrival 11; a hidden one lets it pass and
        // records neither an arrival nor a stop event.
        Assert.Equal(GridPieceState.Passable, door.GetStateAtTime(11f));
        Assert.Equal(0f, door.doorAnimArriveTime);
        Assert.Equal("", door.doorAnimStopEvent);
    }

    [Fact]
    public void The_cycle_is_read_from_the_door_clip_and_the_door_registers()
    {
        using var game = new TestGame(new AsciiLevel("..D.", "D..."));
        // The clip's events: closing starts the cycle, opening starts at 1.2 s, the cycle ends at 3.2 s.
        Assert.Equal(3.2f, Config.doorAnimDuration, 4);
        Assert.Equal(0f, Config.doorAnimClosedTimes[0], 4);
        Assert.Equal(1.2f, Config.doorAnimClosedTimes[1], 4);
        // The D in the first row's third column has key (1, 1), and the one in the second row's
        // first column has (-2, -1).
        Assert.Equal([new GridPieceKey(1, 1), new GridPieceKey(-2, -1)], game.Engine.doorPieceKeys);
    }

    [Fact]
    public void A_door_notes_when_it_first_starts_closing_then_stops_in_the_pose_a_move_was_promised()
    {
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = game.Cell(1, 1);
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        float start = door.doorAnimStartTime;

        // Ask about an arrival late in this cycle's closed part: the door stops once closed.
        float arrival = start + (Config.doorAnimClosedTimes[0] + Config.doorAnimClosedTimes[1]) * 0.5f;
        // The arrival is 0.6 s in, midway through the shut span. Asking arms the stop that the
        // next wait depends on.
        Assert.Equal(GridPieceState.Blocked, door.GetStateAtTime(arrival));
        Assert.True(game.RunUntil(() => !door.doorAnim.isPlaying, 600));
        float stoppedAt = game.Scene.clock.time;
        // The extra frames show that the door stays stopped instead of resuming with another
        // cycle.
        game.StepFrames(240);
        Assert.False(door.doorAnim.isPlaying);
        Assert.True(stoppedAt - start < Config.doorAnimDuration);
    }

    [Fact]
    public void A_stop_armed_for_a_later_cycle_does_not_fire_in_this_one()
    {
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = game.Cell(1, 1);
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        float start = door.doorAnimStartTime;
        // Aims 0.05 s into the third cycle, 6.45 s after the start.
        door.GetStateAtTime(start + 2f * Config.doorAnimDuration + Config.doorAnimClosedTimes[0] + 0.05f);
        // 1.9 cycles is 6.08 s, so the second cycle's closing has already gone by and must not
        // have triggered the stop.
        Assert.True(game.RunUntil(() => game.Scene.clock.time > start + Config.doorAnimDuration * 1.9f, 1000));
        Assert.True(door.doorAnim.isPlaying);
        Assert.True(game.RunUntil(() => !door.doorAnim.isPlaying, 600));
        Assert.True(game.Scene.clock.time >= start + 2f * Config.doorAnimDuration);
    }

    [Fact]
    public void Rewinding_restarts_every_registered_door_once()
    {
        using var game = new TestGame(new AsciiLevel("..D.", "D..."));
        var doors = new[] { game.Cell(1, 1), game.Cell(-2, -1) };
        // Registering a key that is already listed must leave the count at two.
        game.Engine.RegisterDoorPiece(doors[0].key);
        Assert.Equal(2, game.Engine.doorPieceKeys.Count);
        foreach (var d in doors)
        {
            // Gives each door a stale start time, an armed stop and a halted clip, so the final
            // checks pass only if the rewind clears them.
            d.doorAnimStartTime = 5f;
            d.doorAnimStopEvent = "DoorOpenComplete";
            d.doorAnim.Stop();
        }

        float rewoundAt = game.Scene.clock.time;
        game.Engine.RewindAllDoors();
        // Rewinding hides the doors at once; two frames later they must be showing and playing
        // again.
        Assert.All(doors, d => Assert.False(d.door.activeSelf));
        game.StepFrames(2);
        Assert.All(doors, d =>
        {
            Assert.True(d.door.activeSelf);
            Assert.True(d.doorAnim.isPlaying);
            // A fresh run: its cycle, which starts by closing, is timed from the restart.
            Assert.InRange(d.doorAnimStartTime, rewoundAt, game.Scene.clock.time);
            Assert.Equal("", d.doorAnimStopEvent);
        });
    }
}
