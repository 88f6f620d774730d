/*
 * Checks the stored log in both directions: the text written to the store is parsed and compared
 * with the snake, then the snake's path is emptied and read back from that same text. The log is a
 * JSON object whose values are themselves JSON texts, so it is parsed in two stages. A separate
 * case covers a store without a log.
 */
using System.Numerics;
using System.Text.Json;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>The stored snapshot of a snake's path that lets the next zone level revive it.</summary>
public sealed class ZoneLevelLogTests
{
    [Fact]
    public void The_path_and_headings_are_stored_and_read_back_with_outside_entries_as_nulls()
    {
        using var game = new TestGame(new AsciiLevel("...", "...").Length(3));
        var snake = game.Snake();
        game.Play(Direction.Top);
        // Both angles lie half a degree from a heading of 90 (-269.5 + 360 = 90.5), and both must
        // be stored as plain 90.
        snake.snakePieces[0].body.localEulerAngles = new Vector3(0f, 0f, 89.5f);
        snake.snakePieces[1].body.localEulerAngles = new Vector3(0f, 0f, -269.5f);

        snake.CreateZoneLevelLog();

        var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(game.Store.GetString("ZoneLevelLog"))!;
        Assert.Equal(["pathPositions", "pathKeys", "snakePieceRotations"], stored.Keys);
        Assert.Equal("[90,90]", stored["snakePieceRotations"]);
        var keys = JsonSerializer.Deserialize<int[][]>(stored["pathKeys"])!;
        Assert.Equal(snake.pathPieces.Count, keys.Length);
        // Cells have no key with 0 in it, so [0,0] can stand for a path entry outside the board.
        Assert.Equal([0, 0], keys[0]);
        Assert.Equal([2, 1], keys[^1]);
        var positions = JsonSerializer.Deserialize<float[][]>(stored["pathPositions"])!;
        Assert.Equal(snake.pathPositions[0].X, positions[0][0]);

        // Copies, because the snake's own lists are emptied in place just below.
        var pieces = snake.pathPieces.ToList();
        var places = snake.pathPositions.ToList();
        snake.pathPieces.Clear();
        snake.pathPositions.Clear();
        // Turned away from 90 so that only the log can bring that angle back.
        snake.snakePieces[0].body.localEulerAngles = Vector3.Zero;
        snake.ReadZoneLevelLog();

        Assert.Equal(pieces, snake.pathPieces);
        Assert.Equal(places, snake.pathPositions);
        Assert.Null(snake.pathPieces[0]);
        Assert.Equal(90f, snake.snakePieces[0].body.localEulerAngles.Z);
    }

    /// <summary>
    /// The path laid out at level start must survive, with the head's position still last.
    /// </summary>
    [Fact]
    public void Without_a_stored_log_reading_changes_nothing()
    {
        using var game = new TestGame(new AsciiLevel("...", "..."));
        var snake = game.Snake();
        int count = snake.pathPieces.Count;
        snake.ReadZoneLevelLog();
        Assert.Equal(count, snake.pathPieces.Count);
        AssertNear(snake.snakeHead.position, snake.pathPositions[^1]);
    }
}
