/*
 * Feeds damaged level files to the level readers to check that they fail in a controlled way. Both
 * tests draw a file from Seeds and pass it to Mutate, which edits its bytes or its parsed JSON and
 * names each edit for the failure message. The first test sends the result to LevelFileReader,
 * checks accepted levels with CheckPlayable and plays some of them; the second compares
 * LevelFileScanner with the JSON reader through the text Describe makes. Each test makes its draws
 * from one seeded source, so an added or reordered draw can change the later mutants. Seed arrays
 * are shared between mutants and must not be written to.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Squirmet.Game.Data;
using Squirmet.Platform.Randomness;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// A corpus of damaged level files, made at test time from the shipped files and a long level by
/// seeded mutations of their bytes and of their JSON: every one is either refused with a clear
/// message or read into levels the game can set up and play a frame of, and none throws anything else.
/// </summary>
[Trait("Category", "Harness")]
public sealed class DamagedLevelFileTests
{
    /// <summary>
    /// JSON texts, parsed afresh at each use because a JsonNode can have only one parent. They sit
    /// at type limits: 2147483648 is one more than an int holds, and 1e39 is beyond the range of a
    /// float.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "2147483647", "-2147483648", "2147483648", "100000", "1.5", "1e39", "-0", "\"7\"", "\"\\ud800\"",
        "null", "true", "[]", "{}", "[1]",
    ];

    /// <summary>
    /// Property names of levels and of cells together, so the default mutation can also put a
    /// cell's key on a level or a level's key on a cell.
    /// </summary>
    private static readonly string[] Keys = ["cols", "rows", "snakeLength", "cameraSize", "moveCount", "duration", "grid", "type", "dir", "x", "y"];

    private sealed record Mutant(string What, byte[] Bytes);

    [Fact]
    public void Every_damaged_level_file_is_refused_clearly_or_read_into_playable_levels()
    {
        var seeds = Seeds();
        var random = new SeededRandom(0xDA3A6E);
        int count = HarnessSize.Pick(300, 20000), toPlay = HarnessSize.Pick(25, 600);
        var refused = 0;
        var played = 0;

        for (int i = 0; i < count; i++)
        {
            var (seedName, seed) = seeds[random.Range(0, seeds.Count)];
            var mutant = Mutate(seed, random);
            var what = $"mutant {i} of {seedName}: {mutant.What}";

            List<LevelData> levels;
            try
            {
                // Only LevelFileException counts as a refusal; any other exception from the reader
                // escapes the loop and fails the test.
                levels = LevelFileReader.Parse(mutant.Bytes);
            }
            catch (LevelFileException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
                Assert.DoesNotContain("System.", e.Message);
                refused++;
                continue;
            }

            foreach (var level in levels) CheckPlayable(level, what);
            // Once toPlay levels have been played the left side is false and no number is drawn,
            // so changing toPlay also shifts the mutants that follow.
            if (played < toPlay && random.Range(0, 4) == 0)
            {
                Play(levels[random.Range(0, levels.Count)], what);
                played++;
            }
        }
        // The corpus must really test both sides.
        Assert.InRange(refused, count / 10, count - count / 20);
    }

    private static void CheckPlayable(LevelData level, string what)
    {
        Assert.True(level.grid is { Length: > 0 } && level.grid.Length <= LevelFileReader.MaxCells, what);
        Assert.True(level.cols is >= 1 and <= LevelFileReader.MaxCols && level.rows is >= 1 and <= LevelFileReader.MaxRows, what);
        // The upper limit is exclusive. A NaN camera size fails too, since comparisons with NaN
        // are false.
        Assert.True(level.cameraSize >= LevelFileReader.MinCameraSize && level.cameraSize < LevelFileReader.MaxCameraSize, what);
        Assert.True(level.moveCount is >= 0 and <= LevelFileReader.MaxMoveCount && level.snakeLength <= level.cols * level.rows, what);
        var keys = new HashSet<GridPieceKey>();
        foreach (var cell in level.grid)
        {
            // There is no row or column 0, and the integer division sets the reach on either side
            // of it: 4 columns allow x up to 2, 5 columns allow up to 3.
            Assert.True(cell.x != 0 && cell.y != 0 && Math.Abs(cell.x) <= (level.cols + 1) / 2 && Math.Abs(cell.y) <= (level.rows + 1) / 2, what);
            // Add returns false for a key already in the set, so two cells at one position fail
            // here.
            Assert.True(keys.Add(new GridPieceKey(cell.x, cell.y)), what);
            Assert.True(Enum.IsDefined(cell.type) && Enum.IsDefined(cell.dir), what);
            // These two types need one single side as their direction; for the other types a
            // defined value is enough.
            if (cell.type is GridPieceType.Arrow or GridPieceType.PushHole)
                Assert.True(cell.dir is >= GridPieceDirection.Top and <= GridPieceDirection.Left, what);
        }
    }

    // The level as the game builds it, and a few frames of it at rest.
    private static void Play(LevelData level, string what)
    {
        // Catching everything here turns a crash in the game into a failure that names the mutant,
        // without which the damaged file could not be identified.
        try
        {
            using var game = new TestGame(level);
            game.Host.StepFrames(3);
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: the game could not set the level up: {e}");
        }
    }

    /// <summary>
    /// The quick reading of plainly written files must give exactly the JSON reader's levels, and must give
    /// up (so that the JSON reader reads the file and reports its faults) on any file the JSON reader does
    /// not read into levels: the shipped files, and mutants of them and of a long level.
    /// </summary>
    [Fact]
    public void The_quick_reading_of_a_level_file_gives_the_json_readers_levels_or_gives_up()
    {
        var seeds = Seeds();
        // The untouched seeds must be read the quick way; a scanner that gave up on them would
        // otherwise skip the comparison below.
        foreach (var (name, bytes) in seeds)
            Assert.True(LevelFileScanner.TryRead(bytes) is { Count: > 0 }, $"{name} is not read the quick way");

        var random = new SeededRandom(0x5CA77E);
        int count = HarnessSize.Pick(400, 20000), quick = 0;
        for (int i = 0; i < count; i++)
        {
            var (seedName, seed) = seeds[random.Range(0, seeds.Count)];
            // The first few rounds use unmutated files, but the file is still drawn at random, so
            // one seed may come up twice and another not at all.
            var mutant = i < seeds.Count ? new Mutant("as shipped", seed) : Mutate(seed, random);
            var read = LevelFileScanner.TryRead(mutant.Bytes);
            // Giving up is a correct answer for any file, so only a result that is not null is
            // compared.
            if (read == null) continue;
            quick++;
            List<LevelData>? expected;
            try
            {
                expected = LevelFileReader.ReadLevels(mutant.Bytes);
            }
            catch (Exception e) when (e is LevelFileException or System.Text.Json.JsonException)
            {
                Assert.Fail($"mutant {i} of {seedName} ({mutant.What}) is read the quick way, but the JSON reader refuses it: {e.Message}");
                // Assert.Fail throws, so this is not reached; the compiler needs it to see that
                // expected is assigned after the try.
                return;
            }
            Assert.True(expected != null, $"mutant {i} of {seedName} ({mutant.What}) is read the quick way, but it is no array of levels alone");
            // Comparing the sequences also catches a different number of levels or a different
            // order.
            Assert.True(Describe(expected).SequenceEqual(Describe(read)), $"mutant {i} of {seedName} ({mutant.What}) is read differently");
        }
        // At least one mutant in twenty, 20 of 400, must get through the scanner, or too little
        // would have been compared.
        Assert.InRange(quick, count / 20, count);
    }

    /// <summary>
    /// One line of text per level. The R format writes floats so that they read back exactly, so
    /// two different values cannot look alike through rounding.
    /// </summary>
    private static IEnumerable<string> Describe(List<LevelData> levels) => levels.Select(l =>
        string.Create(CultureInfo.InvariantCulture, $"{l.cols} {l.rows} {l.snakeLength} {l.cameraSize:R} {l.moveCount} {l.duration:R} ") +
        string.Join(" ", l.grid.Select(c => $"{(int)c.type}/{(int)c.dir}/{c.x}/{c.y}")));

    private static List<(string name, byte[] bytes)> Seeds()
    {
        var seeds = new List<(string, byte[])>();
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        // The pattern also matches the solutions files, which are filtered out. The ordinal sort
        // is needed because GetFiles promises no order, and a seeded index must pick the same file
        // on each machine.
        foreach (var file in Directory.GetFiles(folder, "Levels-*.json").Where(f => !f.EndsWith(".solutions.json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            seeds.Add((Path.GetFileName(file), File.ReadAllBytes(file)));
        seeds.Add(("a long level", Encoding.UTF8.GetBytes(LongLevel(12, 150))));
        return seeds;
    }

    /// <summary>A narrow, tall board of blank cells entered from the bottom, with finish lines every 30 rows.</summary>
    private static string LongLevel(int cols, int rows)
    {
        var cells = new List<string>();
        // Zero is skipped on both axes, so 150 rows run from -75 to 75 and 12 columns from -6 to
        // 6, 1800 cells in all. The x bounds need an even cols to give the full width.
        for (int y = -rows / 2; y <= rows - rows / 2; y++)
        for (int x = -cols / 2; x <= cols / 2; x++)
        {
            if (x == 0 || y == 0) continue;
            // For 150 rows the entry is at (1, -75) and the finish lines lie at y = -60, -30, 30
            // and 60, as 0 was skipped above.
            int type = y == -rows / 2 && x == 1 ? 13 : y % 30 == 0 ? 12 : 1;
            cells.Add($"{{\"type\":{type},\"dir\":0,\"x\":{x},\"y\":{y}}}");
        }
        return $"[{{\"cols\":{cols},\"rows\":{rows},\"snakeLength\":5,\"cameraSize\":9.5,\"moveCount\":0,\"duration\":90,\"grid\":[{string.Join(",", cells)}]}}]";
    }

    private static Mutant Mutate(byte[] seed, SeededRandom random)
    {
        // One mutant in three gets two mutations, the second applied to the result of the first.
        int times = random.Range(0, 3) == 0 ? 2 : 1;
        var bytes = seed;
        var what = new List<string>();
        for (int t = 0; t < times; t++)
        {
            var (name, next) = random.Range(0, 2) == 0 ? MutateBytes(bytes, random) : MutateJson(bytes, random);
            what.Add(name);
            bytes = next;
        }
        return new Mutant(string.Join(", then ", what), bytes);
    }

    internal static (string, byte[]) MutateBytes(byte[] bytes, SeededRandom random)
    {
        // A cut at byte 0 leaves an empty file, which a second mutation can then receive; there is
        // no position to draw in it.
        if (bytes.Length == 0) return ("nothing to cut", bytes);
        int at = random.Range(0, bytes.Length);
        switch (random.Range(0, 7))
        {
            case 0:
                return ($"cut at byte {at}", bytes[..at]);
            case 1:
            {
                // The array may be a shared seed, so the change goes into a copy. The other cases
                // build new arrays or take a range, which copies as well.
                var copy = (byte[])bytes.Clone();
                copy[at] = (byte)random.Range(0, 256);
                return ($"byte {at} set to 0x{copy[at]:X2}", copy);
            }
            case 2:
            {
                // The upper bound of Range is exclusive, hence the + 1. Capping the length at what
                // is left after at keeps the removed piece inside the file.
                int length = random.Range(1, Math.Min(200, bytes.Length - at) + 1);
                return ($"bytes {at}..{at + length} removed", [.. bytes[..at], .. bytes[(at + length)..]]);
            }
            case 3:
            {
                int length = random.Range(1, Math.Min(400, bytes.Length - at) + 1);
                // The second part starts again at at, so the piece appears twice in a row: ABCD
                // with at 1 and length 2 becomes ABCBCD.
                return ($"bytes {at}..{at + length} repeated", [.. bytes[..(at + length)], .. bytes[at..]]);
            }
            case 4:
            {
                byte[] bad = [0xFF, 0xC3, 0xE2, 0x82, 0xF0, 0x9F];
                var b = bad[random.Range(0, bad.Length)];
                return ($"byte 0x{b:X2} put in at {at}", [.. bytes[..at], b, .. bytes[at..]]);
            }
            case 5:
                // The escape goes in as plain ASCII with its own quotes, so the bytes stay valid
                // UTF-8 and the fault shows only when the string is decoded.
                return ($"a lone surrogate escape put in at {at}", [.. bytes[..at], .. "\"\\udc00\""u8, .. bytes[at..]]);
            default:
                return ($"a byte order mark and blanks around it", [0xEF, 0xBB, 0xBF, .. " \n"u8, .. bytes, .. "\n\t"u8]);
        }
    }

    // The JSON tools refuse what earlier mutations broke (invalid UTF-8, lone surrogates); such a file
    // gets a mutation of its bytes instead.
    private static (string, byte[]) MutateJson(byte[] bytes, SeededRandom random)
    {
        try
        {
            return MutateJsonValues(bytes, random);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Text.Json.JsonException)
        {
            // The JSON edits were made on a parsed tree, so bytes is still unchanged here.
            return MutateBytes(bytes, random);
        }
    }

    private static (string, byte[]) MutateJsonValues(byte[] bytes, SeededRandom random)
    {
        var root = JsonNode.Parse(bytes);
        if (root is not JsonArray levels || levels.Count == 0 || levels[0] is not JsonObject) return MutateBytes(bytes, random);

        int index = random.Range(0, levels.Count);
        if (levels[index] is not JsonObject level) return MutateBytes(bytes, random);
        JsonObject target = level;
        string where = $"level {index}";
        // Half the time the edit aims at a cell. If there is no usable grid or the drawn cell is
        // not an object, the target stays the level.
        if (random.Range(0, 2) == 0 && level["grid"] is JsonArray { Count: > 0 } grid && grid[random.Range(0, grid.Count)] is JsonObject cell)
        {
            target = cell;
            where += ", a cell";
        }

        string name;
        var props = target.Select(p => p.Key).ToList();
        // A number whose guard fails falls to the default case, as 5 does without a case of its
        // own. So 6 and 7 drawn for a level set a random key instead.
        switch (random.Range(0, 9))
        {
            case 6 when target != level && target["type"] is not null:
            {
                target["type"] = random.Range(0, 14);
                target["dir"] = random.Range(0, 16);
                name = $"{where}: type {target["type"]}, dir {target["dir"]}";
                break;
            }
            case 7 when target != level && target["x"] is JsonValue x && x.TryGetValue(out int column):
            {
                int moved = column + (random.Range(0, 2) == 0 ? 1 : -1);
                // Steps over the missing column 0: a move from 1 to the left gives -1, and from -1
                // to the right gives 1.
                target["x"] = moved == 0 ? -column : moved;
                name = $"{where}: moved a column";
                break;
            }
            case 8:
            {
                level["cameraSize"] = random.Range(1f, 179f);
                level["snakeLength"] = random.Range(-2, 40);
                level["moveCount"] = random.Range(0, 4);
                name = $"level {index}: camera, snake length and move count changed";
                break;
            }
            case 0 when props.Count > 0:
            {
                var key = props[random.Range(0, props.Count)];
                var extreme = Extremes[random.Range(0, Extremes.Length)];
                // The text null parses to a null node, which leaves the key in place with a JSON
                // null, unlike the removal in case 1.
                target[key] = JsonNode.Parse(extreme);
                name = $"{where}: {key} = {extreme}";
                break;
            }
            case 1 when props.Count > 0:
            {
                var key = props[random.Range(0, props.Count)];
                target.Remove(key);
                name = $"{where}: {key} removed";
                break;
            }
            case 2 when props.Count > 0:
            {
                var key = props[random.Range(0, props.Count)];
                // A node that has a parent cannot be attached again, so a clone is taken. The
                // value is null when the file holds a JSON null.
                var value = target[key]?.DeepClone();
                target.Remove(key);
                // Drops the last letter, cols to col, but a one-letter key gets an s, x to xs, so
                // that the name never becomes empty.
                var misspelt = key.Length > 1 ? key[..^1] : key + "s";
                target[misspelt] = value;
                name = $"{where}: {key} renamed {misspelt}";
                break;
            }
            case 3 when level["grid"] is JsonArray { Count: > 0 } cells:
            {
                var copy = cells[random.Range(0, cells.Count)]!.DeepClone();
                cells.Add(copy);
                name = $"level {index}: a cell repeated";
                break;
            }
            case 4:
            {
                // Each side is scaled by its own draw, from 0 to 3.9 times and rounded towards
                // zero: 12 with a draw of 39 gives 46. The cells stay as they were, so they may no
                // longer fit.
                foreach (var key in new[] { "cols", "rows" })
                    if (level[key] is JsonValue v && v.TryGetValue(out int n)) level[key] = n * random.Range(0, 40) / 10;
                name = $"level {index}: its size scaled";
                break;
            }
            default:
            {
                var key = Keys[random.Range(0, Keys.Length)];
                target[key] = JsonNode.Parse(Extremes[random.Range(0, Extremes.Length)]);
                name = $"{where}: {key} set";
                break;
            }
        }
        // Writes the whole tree out again in compact form, so the file's own spacing is lost even
        // where no value changed.
        return (name, Encoding.UTF8.GetBytes(root.ToJsonString()));
    }
}
