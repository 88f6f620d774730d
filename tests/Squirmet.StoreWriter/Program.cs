using System.Globalization;
using Squirmet.Platform.Storage;

// Opens the store at args[0] and, from the round after the stored "Round", writes rounds of progress
// the way the game does (each key its own committed write), printing each round once all of it is
// written. It runs until it is killed.
using var store = new SqliteKeyValueStore(args[0]);
var round = store.GetInt("Round");
while (true)
{
    round++;
    store.SetInt("LevelIndex", round);
    store.SetInt("Coins", round * 20);
    store.SetFloat("PlayTime", round * 1.5f);
    store.SetString("SkinStoreReceipt", "[" + string.Join(",", Enumerable.Repeat("1", round % 40)) + "]");
    store.SetInt("Round", round);
    Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
