using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Storage;

/// <summary>
/// A child process writes progress the way the game does and is killed at random moments, over and
/// over, on the same store; after every kill the store opens whole and keeps every round the child
/// had reported finished.
/// </summary>
[Trait("Category", "Harness")]
public sealed class StoreKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_store_killed_mid_write_opens_whole_with_every_finished_round_and_no_half_value()
    {
        var path = _folder.File(DataFolder.StoreFileName);
        var random = new SeededRandom(0x4B11);
        int kills = HarnessSize.Pick(12, 80), before = 0;

        for (var kill = 0; kill < kills; kill++)
        {
            // Every other kill counts its moment from the writer's first finished round rather than its
            // start, so that kills land among the writes however slowly a busy machine starts the writer.
            var reported = RunAndKill(path, TimeSpan.FromMilliseconds(random.Range(40, 400)), afterFirstRound: kill % 2 == 1);

            using var store = new SqliteKeyValueStore(path);
            Assert.True(store.SetAsidePath == null,
                $"kill {kill}: the store was set aside, {new FileInfo(store.SetAsidePath ?? path).Length} bytes, after round {reported} was reported");
            int round = store.GetInt("Round");
            Assert.True(round >= reported, $"kill {kill}: round {reported} was reported written, the store holds {round}");
            Assert.True(round >= before, $"kill {kill}: progress went back from round {before} to {round}");
            before = round;

            // The keys of one round are written in this order; a kill leaves the round after the stored
            // one begun at most: its first keys new, the rest as the stored round left them.
            bool[] isNext =
            [
                Is(store.GetInt("LevelIndex"), round, r => r, 0),
                Is(store.GetInt("Coins"), round, r => r * 20, 0),
                Is(store.GetFloat("PlayTime"), round, r => r * 1.5f, 0f),
                Is(store.GetString("SkinStoreReceipt"), round, Receipt, ""),
            ];
            for (int i = 1; i < isNext.Length; i++)
                Assert.False(isNext[i] && !isNext[i - 1], $"kill {kill}: round {round + 1} was written out of order");
        }
        Assert.True(before > 0, "the writer never finished a round");
    }

    /// <summary>True when the key holds the next round's value; otherwise it must hold the stored round's (or be absent before the first).</summary>
    private static bool Is<T>(T stored, int round, Func<int, T> valueOf, T absent) where T : IEquatable<T>
    {
        if (stored.Equals(valueOf(round + 1))) return true;
        Assert.True(round == 0 ? stored.Equals(absent) : stored.Equals(valueOf(round)),
            $"{stored} is neither round {round}'s value nor the next round's");
        return false;
    }

    private static string Receipt(int round) => "[" + string.Join(",", Enumerable.Repeat("1", round % 40)) + "]";

    /// <summary>
    /// Starts the writer, kills it <paramref name="after"/> its start (or after its first reported round),
    /// returns the last round it reported.
    /// </summary>
    private static int RunAndKill(string store, TimeSpan after, bool afterFirstRound)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(store);
        using var writer = Process.Start(start)!;
        int last = 0;
        var reading = Task.Run(() =>
        {
            for (string? line; (line = writer.StandardOutput.ReadLine()) != null;)
                Volatile.Write(ref last, int.Parse(line, CultureInfo.InvariantCulture));
        });
        var errors = writer.StandardError.ReadToEndAsync();
        if (afterFirstRound)
        {
            var waiting = Stopwatch.StartNew();
            while (Volatile.Read(ref last) == 0 && !writer.HasExited && waiting.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        }
        Thread.Sleep(after);
        // What the writer reported before the kill; lines in the pipe after it are not counted.
        int reported = Volatile.Read(ref last);
        writer.Kill();
        writer.WaitForExit();
        reading.Wait(TimeSpan.FromSeconds(10));
        Assert.True(string.IsNullOrEmpty(errors.Result), errors.Result);
        return reported;
    }

    private static string WriterPath
    {
        get
        {
            var configuration = typeof(StoreKillTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "tests", "Squirmet.StoreWriter", "bin", configuration, "net10.0", "Squirmet.StoreWriter.dll");
                if (File.Exists(path)) return path;
            }
            throw new FileNotFoundException("The store writer was not built.");
        }
    }
}
