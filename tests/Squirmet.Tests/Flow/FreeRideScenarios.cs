/*
 * Plays build 16, where a zone of three zone levels is one board and the snake rides on through
 * each finish line. Most tests cross zone levels with Ride and the three move strings, then check
 * the indices in Config, the progress bar and the key-value store. Others start from a store that
 * was kept from an earlier game or filled by hand, to see how ZoneLevelIndex and ZoneLevelLog are
 * taken up or set aside. The rest cover the ways a ride is lost, and the restart.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// The free-ride variant (build 16) played with the pointer: a zone of three zone levels ridden
/// through its finish lines, the program closed and started again in between, and the fall off the
/// board's side that ends the game.
/// </summary>
public sealed class FreeRideScenarios
{
    /// <summary>
    /// The move strings work only in this order, since each begins on the cell where the one before
    /// it ended. The first begins at the zone's entrance.
    /// </summary>
    private const string FirstZoneLevel = "URU";
    private const string SecondZoneLevel = "ULU";
    private const string LastZoneLevel = "URU";

    /// <summary>
    /// Each move must come to rest on a different cell, so an ignored or blocked swipe fails here
    /// and not in some later assertion. Letters other than U, R and L swipe down.
    /// </summary>
    private static void Ride(TestGame game, string moves)
    {
        foreach (char m in moves)
        {
            var from = game.Snake().currentPiece;
            game.Swipe(m switch { 'U' => Direction.Top, 'R' => Direction.Right, 'L' => Direction.Left, _ => Direction.Bottom });
            Assert.True(game.RunUntilResting());
            Assert.NotSame(from, game.Snake().currentPiece);
        }
    }

    [Fact]
    public void A_zone_is_ridden_through_its_zone_levels_with_the_program_started_again_between_two_of_them()
    {
        // This store outlives the first game, which is disposed at the end of the block before the
        // second is built. It is how the progress gets from one to the other.
        var store = new Squirmet.Platform.Storage.MemoryKeyValueStore();
        GridPieceKey[] segmentCells;
        float[] headings;
        using (var first = new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16, store: store))
        {
            Assert.Equal(3, Config.zoneLevelCount);
            var bar = first.Engine.uiController.zoneLevelNums;
            // The bar's list may be longer than the zone, so just the first three entries are
            // compared.
            Assert.Equal(["1", "2", "3"], bar.Take(3).Select(m => m.levelNumTxt.text));
            Assert.Equal(ZoneLevelState.Active, bar[0].state);

            Ride(first, FirstZoneLevel);
            Assert.Equal(1, Config.zoneLevelIndex);
            // zoneLevelIndex counts within the zone and levelIndex across zones; they agree here
            // only because this is the first zone.
            Assert.Equal(1, Config.levelIndex);
            Assert.Equal(LevelStatus.Started, first.Engine.levelStatus);
            Assert.True(Utilities.swipeEnabled, "the snake carries on into the next zone level");
            Assert.Equal(ZoneLevelState.Complete, bar[0].state);
            Assert.Equal(ZoneLevelState.Active, bar[1].state);
            Assert.True(first.Store.HasKey("ZoneLevelLog"));

            var snake = first.Snake();
            Assert.Equal(new GridPieceKey(2, -2), snake.currentPiece!.key);
            // Cells and headings are copied out as plain values now, because they are compared
            // after this game has been disposed.
            segmentCells = snake.snakePieces.Select(p => p.currentPiece!.key).ToArray();
            headings = snake.snakePieces.Select(p => p.body.localEulerAngles.Z).ToArray();
        }

        // The program is closed here and started again over the same progress.
        using var again = new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16, store: store);
        var revived = again.Snake();
        Assert.Equal(1, Config.zoneLevelIndex);
        Assert.Equal(new GridPieceKey(2, -2), revived.currentPiece!.key);
        Assert.Equal(segmentCells, revived.snakePieces.Select(p => p.currentPiece!.key));
        Assert.Equal(headings, revived.snakePieces.Select(p => p.body.localEulerAngles.Z));
        // Depth is zeroed on both sides, so the comparison is about the place on the board alone.
        Assert.True(Vector3.Distance(revived.currentPiece.transform.position with { Z = 0f }, revived.snakeHead.position with { Z = 0f }) < 1e-3f);
        // The history holds just the cell the snake stands on: the moves made before the program
        // was closed are not brought back.
        Assert.Equal([revived.currentPiece], revived.targetPieceHistory);
        Assert.Equal(0, revived.outsideCount);
        var revivedBar = again.Engine.uiController.zoneLevelNums;
        Assert.Equal([ZoneLevelState.Complete, ZoneLevelState.Active, ZoneLevelState.Inactive], revivedBar.Take(3).Select(m => m.state));
        Assert.Equal(revived.snakeHead.localPosition.Y, again.Engine.mainCamera.container.localPosition.Y, 3);

        Ride(again, SecondZoneLevel);
        Assert.Equal(2, Config.zoneLevelIndex);
        Ride(again, LastZoneLevel);

        Assert.Equal(LevelStatus.Completed, again.Engine.levelStatus);
        Assert.Equal(new GridPieceKey(1, 7), revived.currentPiece!.key);
        // Finishing the last zone level moves on to the next zone: zoneIndex goes from 0 to 1 and
        // zoneLevelIndex returns to 0, while levelIndex counts on to 3.
        Assert.Equal(1, Config.zoneIndex);
        Assert.Equal(0, Config.zoneLevelIndex);
        Assert.Equal(3, Config.levelIndex);
        Assert.Equal(1, store.GetInt("ZoneIndex"));
        Assert.True(again.Engine.uiController.continueBtn.activeSelf);
    }

    [Fact]
    public void A_finish_line_once_crossed_is_not_undone_and_not_counted_again()
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        Ride(game, FirstZoneLevel);
        Assert.Equal(1, Config.zoneLevelIndex);
        // Kept to show by identity that the swipe back leaves the snake on the very same cell.
        var atLine = game.Snake().currentPiece;

        // Back the way the snake came: no undo below the line.
        game.Play(Direction.Bottom);
        Assert.Same(atLine, game.Snake().currentPiece);
        // On up: the line is not counted a second time.
        game.Play(Direction.Top);
        Assert.Equal(1, Config.zoneLevelIndex);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(1, game.Store.GetInt("ZoneLevelIndex"));
    }

    [Fact]
    public void A_zone_level_won_bursts_its_confetti_for_a_moment_while_the_ride_goes_on()
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        var burst = game.Engine.confettis[2];
        Assert.False(burst.activeSelf);
        Ride(game, FirstZoneLevel);
        Assert.True(burst.activeSelf);
        // The wait outlasts the burst, and the level is still running afterwards, so the confetti
        // is hidden by time and not by the level ending.
        game.Wait(1.3f);
        Assert.False(burst.activeSelf);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Fact]
    public void A_zone_level_s_confetti_goes_with_the_level_when_it_is_started_over_during_the_burst()
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        var burst = game.Engine.confettis[2];
        Ride(game, FirstZoneLevel);
        Assert.True(burst.activeSelf);
        game.PressKey(Key.Restart);
        game.StepFrames(2);
        Assert.False(burst.activeSelf);
        // Waits past the moment the burst would have ended by itself, so anything still pending
        // from it would show up as confetti switched on in the restarted level.
        game.Wait(1.3f);
        Assert.False(burst.activeSelf);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Fact]
    public void Each_zone_level_won_is_a_finished_game_at_its_number_and_the_end_of_the_last_zone_draws_a_random_one()
    {
        // The two stored indices must fit together: the first zone used levels 0 to 2, so the
        // second zone begins at level index 3. Its three wins are therefore logged as 004, 005 and
        // 006.
        using var game = new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16, levelIndex: 3, prepareStore: store => store.SetInt("ZoneIndex", 1));
        Assert.False(game.Store.HasKey("RandomZoneIndex"));
        Ride(game, FirstZoneLevel);
        Ride(game, SecondZoneLevel);
        Ride(game, LastZoneLevel);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);

        var finished = File.ReadAllLines(game.AnalyticsPath)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "game_finished")
            .ToList();
        Assert.Equal(["004", "005", "006"], finished.Select(e => e.GetProperty("levelNumber").GetString()));
        Assert.All(finished, e => Assert.True(e.GetProperty("levelComplete").GetBoolean()));

        // Past the last zone the next board is a random zone, drawn with the win and stored.
        Assert.Equal(2, Config.zoneIndex);
        Assert.True(game.Store.HasKey("RandomZoneIndex"));
        // There are two zones, so the draw must be 0 or 1, although zoneIndex itself has gone on
        // to 2.
        Assert.InRange(game.Store.GetInt("RandomZoneIndex"), 0, 1);
    }

    /// <summary>
    /// "UL" leaves by the left side in the first zone level, and the restart returns to the
    /// entrance. "URUUR" crosses the first finish line with URU and then leaves by the right, so
    /// the restart returns to (2, -2), the cell where the first zone level ended.
    /// </summary>
    [Theory]
    [InlineData("UL", 0, -1, -7)]
    [InlineData("URUUR", 1, 2, -2)]
    public void Heading_off_the_board_s_side_ends_the_game_and_the_restart_begins_the_zone_level_again(
        string moves, int zoneLevel, int restartX, int restartY)
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        var snake = game.Snake();
        // Ride is not used here because it insists on a new cell after each move, which a swipe
        // over the edge need not give.
        foreach (char m in moves)
        {
            game.Swipe(m switch { 'U' => Direction.Top, 'R' => Direction.Right, _ => Direction.Left });
            game.RunUntilResting();
        }

        Assert.Equal(LevelStatus.Failed, game.Engine.levelStatus);
        Assert.Equal(zoneLevel, Config.zoneLevelIndex);
        Assert.False(Utilities.swipeEnabled);
        var ui = game.Engine.uiController;
        Assert.True(ui.restartBtn.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.Equal(BoardCaption.OffTheEdgeText, game.Engine.boardCaption!.shown);

        // Over the edge the snake slides off the board sideways.
        float edge = snake.currentPiece!.transform.position.X;
        // The side cell's X is negative on the left and positive on the right, so its sign lets
        // the same checks serve both directions.
        float sign = MathF.Sign(edge);
        game.StepFrames(40);
        Assert.True(snake.snakeHead.position.X * sign > MathF.Abs(edge) + 1f, "the head dives off the side");
        // The body follows down a lane of cells beside the board, each cell deeper than the one before,
        // every segment a cell behind the one ahead of it and turned along the lane.
        var lane = game.Engine.divePieces;
        int n = snake.snakePieces.Count;
        Assert.Equal(n + Config.extraDiveCount, lane.Count);
        // Cell k lies k + 1 cells beyond the edge cell at the same height. On the right side with
        // an edge at 2.5, cell 0 is at 3.5 with depth 0.1 and cell 1 at 4.5 with depth 1.1.
        for (int k = 0; k < lane.Count; k++)
            Assert.Equal(new Vector3(edge + sign * (k + 1), snake.currentPiece.transform.position.Y, k + 0.1f), lane[k].transform.position);
        for (int i = 0; i < n; i++)
        {
            var segment = snake.snakePieces[i];
            // The head, segment 0, rests on the last lane cell but one, and each later segment one
            // index lower. With 5 segments and 2 extra cells the lane has indices 0 to 6, the head
            // is at 5 and the last segment at 1.
            Assert.True(Vector3.Distance(lane[n + Config.extraDiveCount - 2 - i].transform.position, segment.transform.position) < 1e-3f,
                $"segment {i} at {segment.transform.position}");
            Assert.Equal(sign > 0 ? -90f : 90f, segment.body.localEulerAngles.Z, 3);
        }

        // The caption has no time limit of its own: it must still be up after another 60 frames
        // and goes only with the restart.
        game.StepFrames(60);
        Assert.Equal(BoardCaption.OffTheEdgeText, game.Engine.boardCaption.shown);
        game.Tap(ui.restartBtn);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        game.StepFrames(1);
        Assert.Null(game.Engine.boardCaption.shown);
        Assert.False(ui.coinBox!.activeSelf, "free ride shows no coins, not even those a restart credits");
        Assert.True(Utilities.swipeEnabled);
        Assert.Equal(new GridPieceKey(restartX, restartY), game.Snake().currentPiece!.key);
        Assert.Equal(zoneLevel, Config.zoneLevelIndex);
        // Riding the zone level to its end shows that the board and the snake were really put
        // back, beyond the flags checked above.
        Ride(game, zoneLevel == 0 ? FirstZoneLevel : SecondZoneLevel);
        Assert.Equal(zoneLevel + 1, Config.zoneLevelIndex);
    }

    /// <summary>
    /// A loop for a snake of twelve: up from (-2, -4), right, down the far side and left back into its
    /// own body at (-2, -3). With a finish cell at the top the board has two zone levels, without one
    /// it is a zone of a single (last) zone level.
    /// </summary>
    private static LevelData Loop(bool withFinish) => new AsciiLevel(
        withFinish ? "F....." : "......",
        ".#....",
        ".....#",
        "...#..",
        "......",
        "......",
        "......",
        "#E####").Length(12).Build();

    /// <summary>
    /// The finish cell decides how many zone levels the board has, and so whether the first one is
    /// also the last, where running into the body does not end the game.
    /// </summary>
    [Theory]
    [InlineData(true, LevelStatus.Failed)]
    [InlineData(false, LevelStatus.Started)]
    public void Running_into_the_snake_s_own_body_ends_the_game_except_in_the_last_zone_level(bool withFinish, LevelStatus status)
    {
        using var game = new TestGame([Loop(withFinish)], build: 16);
        game.Play(Direction.Top, Direction.Right, Direction.Bottom);
        Assert.Equal(new GridPieceKey(2, -3), game.Snake().currentPiece!.key);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        game.Play(Direction.Left);
        // Cell keys skip zero, so (-1, -3) is two cells left of (2, -3) and right beside the body
        // at (-2, -3). The snake stops there in both cases; the status, the restart button and the
        // caption are what differ.
        Assert.Equal(new GridPieceKey(-1, -3), game.Snake().currentPiece!.key);
        Assert.Equal(status, game.Engine.levelStatus);
        Assert.Equal(status == LevelStatus.Failed, game.Engine.uiController.restartBtn.activeSelf);
        Assert.Equal(status == LevelStatus.Failed ? BoardCaption.RanIntoItselfText : null, game.Engine.boardCaption!.shown);
    }

    /// <summary>The zone log the first zone level of <see cref="TestLevels.FreeRideZone"/> leaves behind, as stored.</summary>
    private static Dictionary<string, string> FirstZoneLevelLog()
    {
        // The log comes from a real ride, so it has the form the game writes. Its values are
        // strings that hold JSON themselves, which is why the damaged cases can replace one member
        // at a time.
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        Ride(game, FirstZoneLevel);
        return System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(game.Store.GetString("ZoneLevelLog"))!;
    }

    /// <summary>
    /// "OFF" is not stored as it stands: the test recognises it and moves the head's cell off the
    /// board instead.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> DamagedZoneLogs => new()
    {
        // what, pathPositions, pathKeys, snakePieceRotations (null: as written by the game)
        { "empty path", "[]", "[]", null },
        { "a path shorter than the snake", "[[0.5,-6.5,0],[2.5,-2.5,0]]", "[[0,0],[2,-2]]", null },
        { "a null position", "[null,[0.5,-6.5,0],[0.5,-5.5,0],[0.5,-4.5,0],[2.5,-2.5,0]]", "[[0,0],[0,0],[0,0],[0,0],[2,-2]]", null },
        { "a null among the cells", null, "[[0,0],null,[0,0],[0,0],[2,-2]]", null },
        { "paths of unequal length", null, "[[0,0],[2,-2]]", null },
        { "null members", "null", "null", "null" },
        { "no headings", null, null, "[]" },
        { "a head off the board", null, "OFF", null },
        { "not JSON", "[[0.5,", null, null },
    };

    [Theory]
    [MemberData(nameof(DamagedZoneLogs))]
    public void A_zone_log_that_cannot_be_used_is_kept_and_the_zone_is_ridden_from_its_entrance(
        string what, string? positions, string? keys, string? rotations)
    {
        var log = FirstZoneLevelLog();
        if (positions != null) log["pathPositions"] = positions;
        if (keys == "OFF")
        {
            // Only the last key, the head's cell, is changed, to a place far outside the board.
            // The log stays well formed and keeps its length, so nothing but that cell can make it
            // unusable.
            var read = System.Text.Json.JsonSerializer.Deserialize<int[][]>(log["pathKeys"])!;
            read[^1] = [40, 40];
            log["pathKeys"] = System.Text.Json.JsonSerializer.Serialize(read);
        }
        else if (keys != null) log["pathKeys"] = keys;
        if (rotations != null) log["snakePieceRotations"] = rotations;
        string stored = System.Text.Json.JsonSerializer.Serialize(log);
        GridPieceKey entrance;
        // The entrance is read from an undamaged game, disposed before the damaged one is built
        // because both would write to the same static Config.
        using (var fresh = new TestGame([TestLevels.FreeRideZone()], build: 16)) entrance = fresh.Snake().currentPiece!.key;

        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16, levelIndex: 1, prepareStore: s =>
        {
            s.SetInt("ZoneLevelIndex", 1);
            s.SetString("ZoneLevelLog", stored);
        });

        Assert.True(game.Engine.levelStatus == LevelStatus.Started, what);
        Assert.Equal(entrance, game.Snake().currentPiece!.key);
        // The stored progress said level index 1 and zone level 1. Starting from the entrance
        // takes both back to 0 in memory, so the bar counts from 1 again.
        Assert.Equal(0, Config.zoneLevelIndex);
        Assert.Equal(0, Config.levelIndex);
        var bar = game.Engine.uiController.zoneLevelNums;
        Assert.Equal(["1", "2", "3"], bar.Take(3).Select(m => m.levelNumTxt.text));
        Assert.Equal(ZoneLevelState.Active, bar[0].state);
        // Falling back must not touch the store: the unusable log and its zone level index remain
        // until a new win replaces them.
        Assert.Equal(stored, game.Store.GetString("ZoneLevelLog"));
        Assert.Equal(1, game.Store.GetInt("ZoneLevelIndex"));

        Ride(game, FirstZoneLevel);
        Assert.Equal(1, Config.zoneLevelIndex);
        Assert.Equal(1, game.Store.GetInt("LevelIndex"));
        // The win writes a fresh log over the unusable one, so the next start has something it can
        // resume from.
        Assert.NotEqual(stored, game.Store.GetString("ZoneLevelLog"));
    }

    /// <summary>
    /// The result never exceeds the stored level index and never drops below 0: 99 with level 1
    /// gives 1, 2 with level 0 gives 0, and -4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(99, 1, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(-4, 1, 0)]
    public void A_stored_zone_level_outside_the_zone_is_brought_into_it(int storedZoneLevel, int storedLevel, int zoneLevel)
    {
        // The log itself is a usable one, so the stored index is the only thing out of range.
        var log = System.Text.Json.JsonSerializer.Serialize(FirstZoneLevelLog());
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16, levelIndex: storedLevel, prepareStore: s =>
        {
            s.SetInt("ZoneLevelIndex", storedZoneLevel);
            s.SetString("ZoneLevelLog", log);
        });

        Assert.Equal(zoneLevel, Config.zoneLevelIndex);
        Assert.Equal(zoneLevel, game.Store.GetInt("ZoneLevelIndex"));
        var bar = game.Engine.uiController.zoneLevelNums;
        // The bar starts at the number of the zone's first level. Level index 1 at zone level 1
        // gives 1, 2, 3, while level index 1 at zone level 0 gives 2, 3, 4.
        int first = storedLevel - zoneLevel + 1;
        Assert.Equal(Enumerable.Range(first, 3).Select(n => n.ToString()), bar.Take(3).Select(m => m.levelNumTxt.text));
        Assert.Equal(ZoneLevelState.Active, bar[zoneLevel].state);
    }
}
