/*
 * Feeds repeatable damage to the parsers and to whole games: a fixed seed gives the same series of
 * mutants on each run, and the text in what names the mutant when an assertion on it fails. Mutate
 * damages raw bytes or one node of a JSON tree for the two file tests and, through MutateZoneLog,
 * for the zone log; the receipt test draws from fixed lists instead. The file tests accept one
 * exception type as a refusal and count the refusals. The game tests start a TestGame on each
 * stored value, check Config and the store, and then play.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Platform.Randomness;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// A corpus of the other inputs the game and the level tool read, made at test time by seeded
/// mutations of real ones: the localization file, a solutions file, the stored zone log of the
/// free-ride build, and stored shop receipts and balances. Each is refused with a clear message, or
/// read into values within the game's limits; the game starts on every stored value and keeps in the
/// store what it cannot read.
/// </summary>
[Trait("Category", "Harness")]
public sealed class DamagedInputTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each entry must itself be valid JSON, because Mutate parses it into a node. 2147483648 and
    /// -2147483649 lie one step outside the range of int, and 1e39 is above the largest float,
    /// about 3.4e38.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "0", "-1", "1e39", "2147483648", "-2147483649", "1.5", "null", "true", "\"\"", "[]", "{}", "[null]", "[[]]", "[[1]]",
        "[[0,0,0,0]]", "\"x\"",
    ];

    [Fact]
    public void Every_damaged_localization_file_is_refused_or_read_within_its_limits()
    {
        var seed = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", LocalizationFile.FileName));
        var random = new SeededRandom(0x10CA1E);
        int count = HarnessSize.Pick(300, 20000), refused = 0;
        for (int i = 0; i < count; i++)
        {
            var (what, bytes) = Mutate(seed, random);
            // Only FormatException counts as a refusal; any other exception leaves the loop and
            // fails the test.
            try
            {
                var localizer = LocalizationFile.Parse(bytes);
                Assert.True(localizer.fonts.All(f => f != null && f.regular.Length <= LocalizationFile.MaxTextLength), what);
                Assert.True(localizer.localizedItems.All(item => item != null && item.id != null
                    && (item.translations == null || item.translations.All().All(t => t.Length <= LocalizationFile.MaxTextLength))), what);
            }
            catch (FormatException e)
            {
                Assert.StartsWith("not a valid localization file", e.Message);
                refused++;
            }
        }
        // Bounds the share of refusals on both sides: of 300 mutants, 30 to 285 must be refused.
        // Fewer would mean that the damage hardly matters, more that almost nothing gets past the
        // first checks.
        Assert.InRange(refused, count / 10, count - count / 20);
    }

    [Fact]
    public void Every_damaged_solutions_file_is_refused_or_read_as_lines()
    {
        var levels = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var seed = File.ReadAllBytes(Path.Combine(levels, "Levels-13.solutions.json"));
        var levelFile = _folder.File("Levels-13.json");
        var random = new SeededRandom(0x5017);
        int count = HarnessSize.Pick(200, 5000), refused = 0;
        for (int i = 0; i < count; i++)
        {
            var (what, bytes) = Mutate(seed, random);
            // Each mutant overwrites the one before it. The level file itself is not written; its
            // path only serves to find the solutions file.
            File.WriteAllBytes(SolutionFile.PathFor(levelFile), bytes);
            try
            {
                Assert.True(SolutionFile.Read(levelFile).All(line => line != null), what);
            }
            catch (InvalidDataException e)
            {
                // The message has to name the solutions file, so that a user can tell which file
                // was refused.
                Assert.Contains(SolutionFile.PathFor(levelFile), e.Message);
                refused++;
            }
        }
        Assert.InRange(refused, count / 10, count - count / 20);
    }

    [Fact]
    public void Build_16_starts_on_every_damaged_zone_log_and_keeps_it()
    {
        // One real log is the seed for all mutants. The game that made it is disposed before the
        // loop starts its own, which matters because Config is static.
        var log = RiddenZoneLog();
        var random = new SeededRandom(0x20E1);
        int count = HarnessSize.Pick(30, 600);
        for (int i = 0; i < count; i++)
        {
            string text = MutateZoneLog(log, random, out string what);
            // The upper bound is exclusive, so the zone level runs from -3 to 99 and includes
            // values on both sides of the valid range.
            int zoneLevel = random.Range(-3, 100), level = random.Range(0, 12);
            what = $"mutant {i}: {what}, ZoneLevelIndex {zoneLevel}, LevelIndex {level}";
            using var game = new TestGame([TestLevels.FreeRideZone()], build: 16, levelIndex: level, prepareStore: s =>
            {
                s.SetInt("ZoneLevelIndex", zoneLevel);
                s.SetString("ZoneLevelLog", text);
            });

            Assert.True(game.Engine.levelStatus == LevelStatus.Started, what);
            Assert.True(Config.zoneLevelIndex >= 0 && Config.zoneLevelIndex < Config.zoneLevelCount && Config.levelIndex >= Config.zoneLevelIndex, what);
            Assert.True(game.Engine.uiController.zoneLevelNums.Take(Config.zoneLevelCount).All(m => int.Parse(m.levelNumTxt.text) >= 1), what);
            Assert.True(game.Snake().currentPiece != null, what);
            // Compared before the swipe, because playing on can write a new log over the stored
            // one.
            Assert.True(text == game.Store.GetString("ZoneLevelLog"), what);
            game.Swipe(Direction.Top);
            Assert.True(game.RunUntilResting(), what);
        }
    }

    [Fact]
    public void The_game_starts_on_every_damaged_receipt_and_balance_and_keeps_what_it_cannot_read()
    {
        var random = new SeededRandom(0x5E1F);
        int count = HarnessSize.Pick(30, 500);
        // Mixes short readable receipts, one of 11 entries that is longer than either shop needs,
        // and texts that cannot be read as a list of ints, such as a missing bracket or
        // 2147483648.
        string[] receipts = ["[1,0,1]", "[1,1,1,1,1,1,1,1,1,1,1]", "[]", "[1,1.0]", "1,1,1", "[\"1\"]", "null", "{}", "[", "[2147483648]", "[-1,5,0]"];
        int[] balances = [0, -1, int.MinValue, int.MaxValue, int.MaxValue - 1, 200, 5];
        for (int i = 0; i < count; i++)
        {
            int build = random.Range(0, 2) == 0 ? 13 : 15;
            string skins = receipts[random.Range(0, receipts.Length)], backgrounds = receipts[random.Range(0, receipts.Length)];
            int balance = balances[random.Range(0, balances.Length)];
            string what = $"mutant {i}: build {build}, skins {skins}, backgrounds {backgrounds}, balance {balance}";
            using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], build: build, prepareStore: s =>
            {
                s.SetString("SkinStoreReceipt", skins);
                s.SetString("BackgroundStoreReceipt", backgrounds);
                s.SetInt(build == 15 ? "Gems" : "Coins", balance);
            });

            // Whatever was stored, a started game holds 8 skin entries and 6 background entries in
            // memory.
            Assert.True(Config.skinStoreReceipt.Length == 8 && Config.backgroundStoreReceipt.Length == 6, what);
            foreach (var (key, stored) in new[] { ("SkinStoreReceipt", skins), ("BackgroundStoreReceipt", backgrounds) })
            {
                // The store keeps what it holds unless the game wrote a longer receipt over a readable, shorter one.
                string now = game.Store.GetString(key);
                bool readable = Utilities.TryDeserializeInt(key, out var read, out _);
                // For example, a stored [1,0,1] may grow to 8 entries, since 8 > 3. An unreadable
                // text has the stored length int.MaxValue, which nothing exceeds, so it must still
                // be there unchanged.
                Assert.True(now == stored || (readable && read.Length > StoredLength(stored)), $"{what}: {key} is {now}");
            }
            Assert.True((build == 15 ? Config.gems : Config.coins) >= 0, what);
            game.Play(Direction.Top, Direction.Right);
            Assert.True(game.Engine.levelStatus == LevelStatus.Completed, what);
        }
    }

    private static int StoredLength(string text)
    {
        try
        {
            // A stored null deserializes to null and not to an exception, so it is given the
            // length of an unreadable text here.
            return JsonSerializer.Deserialize<int[]>(text)?.Length ?? int.MaxValue;
        }
        catch (JsonException)
        {
            return int.MaxValue;
        }
    }

    /// <summary>The zone log the first zone level of the test zone leaves, as stored.</summary>
    private static Dictionary<string, string> RiddenZoneLog()
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16);
        game.Play(Direction.Top, Direction.Right, Direction.Top);
        // Confirms that the swipes finished the first zone level; otherwise the log used as the
        // seed might be missing or incomplete.
        Assert.Equal(1, Config.zoneLevelIndex);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(game.Store.GetString("ZoneLevelLog"))!;
    }

    private static string MutateZoneLog(Dictionary<string, string> log, SeededRandom random, out string what)
    {
        // A copy keeps the shared log intact for the next mutant, and its values may be null,
        // which one of the cases needs.
        var copy = new Dictionary<string, string?>(log!);
        var keys = copy.Keys.ToArray();
        var key = keys[random.Range(0, keys.Length)];
        // Draws 2 and 3 both reach the default case, so half of the mutants damage the inside of
        // one entry.
        switch (random.Range(0, 4))
        {
            case 0:
                copy.Remove(key);
                what = $"{key} removed";
                break;
            case 1:
                copy[key] = null;
                what = $"{key} null";
                break;
            default:
                var (how, bytes) = Mutate(Encoding.UTF8.GetBytes(copy[key]!), random);
                // Decoding replaces invalid UTF-8 with a substitute character, so raw byte damage
                // still gives a string that can be stored.
                copy[key] = Encoding.UTF8.GetString(bytes);
                what = $"{key}: {how}";
                break;
        }
        var text = JsonSerializer.Serialize(copy);
        // One mutant in ten is damaged again as a whole, which can break the outer map. In the
        // others the map stays valid JSON and only an entry is wrong.
        if (random.Range(0, 10) == 0)
        {
            var (how, bytes) = DamagedLevelFileTests.MutateBytes(Encoding.UTF8.GetBytes(text), random);
            what += $", then the whole text: {how}";
            text = Encoding.UTF8.GetString(bytes);
        }
        return text;
    }

    /// <summary>A mutation of the bytes, or of one value anywhere in the JSON tree.</summary>
    private static (string, byte[]) Mutate(byte[] bytes, SeededRandom random)
    {
        // One mutant in three takes raw byte damage; the rest stay well-formed JSON with one wrong
        // value, unless the input cannot be parsed as a tree.
        if (random.Range(0, 3) == 0) return DamagedLevelFileTests.MutateBytes(bytes, random);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return DamagedLevelFileTests.MutateBytes(bytes, random);
        }
        if (root == null) return DamagedLevelFileTests.MutateBytes(bytes, random);

        // A random node: walk down from the root, stopping at each level with some chance.
        var node = root;
        var path = "$";
        // Each step goes deeper with a chance of three in four, so the root itself is picked in a
        // quarter of the cases.
        while (random.Range(0, 4) != 0)
        {
            // Null values are left out because a JSON null has no JsonNode, and the code below
            // needs a node with a parent.
            var children = node switch
            {
                JsonObject o => o.Select(p => (p.Key, p.Value)).Where(p => p.Value != null).ToList(),
                JsonArray a => a.Select((v, i) => (i.ToString(), v)).Where(p => p.v != null).ToList(),
                _ => [],
            };
            if (children.Count == 0) break;
            var (name, child) = children[random.Range(0, children.Count)];
            node = child!;
            path += "." + name;
        }

        string what;
        // A draw whose condition does not hold ends in the default case: a 0 on an array element,
        // for example, replaces it with an extreme value instead of removing it.
        switch (random.Range(0, 5))
        {
            case 0 when node.Parent is JsonObject parent:
                parent.Remove(node.GetPropertyName());
                what = $"{path} removed";
                break;
            case 1 when node.Parent is JsonArray array:
                // The clone is required, since a node that already has a parent cannot be added a
                // second time.
                array.Add(node.DeepClone());
                what = $"{path} repeated at the end";
                break;
            case 2 when node is JsonArray list && list.Count > 0:
                list.RemoveAt(random.Range(0, list.Count));
                what = $"{path}: an element removed";
                break;
            case 3:
                what = $"{path} a long text";
                root = Replace(root, node, JsonValue.Create(new string('w', random.Range(400, 30000))));
                break;
            default:
                var extreme = Extremes[random.Range(0, Extremes.Length)];
                what = $"{path} = {extreme}";
                root = Replace(root, node, JsonNode.Parse(extreme));
                break;
        }
        // The root is null when it was itself replaced by the extreme null, and the file then
        // holds just that word.
        return (what, Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null"));
    }

    /// <summary>Puts <paramref name="with"/> where <paramref name="node"/> was; returns the tree's root, which changes when the node was the root.</summary>
    private static JsonNode? Replace(JsonNode root, JsonNode node, JsonNode? with)
    {
        // The parent decides how the node is addressed, by property name or by index. Without a
        // parent the node is the root, so the replacement becomes the new root and the caller must
        // use the returned value.
        switch (node.Parent)
        {
            case JsonObject parent: parent[node.GetPropertyName()] = with; return root;
            case JsonArray array: array[node.GetElementIndex()] = with; return root;
            default: return with;
        }
    }
}
