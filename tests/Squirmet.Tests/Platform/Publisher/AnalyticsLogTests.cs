/*
 * Runs AnalyticsLog against real files and checks what it writes, when the text becomes visible
 * and what happens when the target cannot take it. Events go in through GameStarted, GameFinished
 * and CustomEvent, and come back through ReadShared, whose lines are parsed as JSON one by one.
 * The failure tests capture the log as well and expect a single message that begins with the
 * could-not-be-written text and the path. xUnit builds a new instance for each test, so no two
 * tests share a temp folder.
 */
using System.Text.Json;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Publisher;

public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// A whole second on purpose: the expected stamp ends in .000Z, so the milliseconds have to be
    /// written even when they are zero.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_event_is_one_JSON_line_on_disk_as_soon_as_it_is_reported()
    {
        // Nothing here creates "new folder", so the log has to make the missing parent itself
        // before it can write.
        var path = _folder.File(Path.Combine("new folder", AnalyticsLog.FileName));
        using var analytics = new AnalyticsLog(path, () => Noon);
        analytics.GameStarted("007");
        // The int and the bool are read back below with GetInt32 and GetBoolean, which throw on
        // JSON strings, so property values must keep their types.
        analytics.GameFinished(false, 0f, "007", new Dictionary<string, object> { ["moves"] = 12, ["pad"] = true });
        // The quote and the line break must be escaped. A raw line break would split this event
        // over two lines, giving four lines instead of three.
        analytics.CustomEvent("UIAction", new Dictionary<string, object> { ["action"] = "Say \"hi\"\n" }, null);

        // Read while the writer is still open: nothing waits in a buffer.
        var lines = ReadShared(path);
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(events, e => Assert.Equal("2026-12-23T12:00:00.000Z", e.GetProperty("time").GetString()));
        Assert.Equal(["game_started", "game_finished", "custom"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("007", events[0].GetProperty("levelNumber").GetString());
        Assert.False(events[1].GetProperty("levelComplete").GetBoolean());
        Assert.Equal(12, events[1].GetProperty("properties").GetProperty("moves").GetInt32());
        Assert.True(events[1].GetProperty("properties").GetProperty("pad").GetBoolean());
        Assert.Equal("UIAction", events[2].GetProperty("name").GetString());
        Assert.Equal("Say \"hi\"\n", events[2].GetProperty("properties").GetProperty("action").GetString());
    }

    [Fact]
    public void A_second_run_appends_to_the_same_file()
    {
        var path = _folder.File(AnalyticsLog.FileName);
        // Each log is closed before the next one opens the file. An open that truncated would
        // leave only "002".
        using (var first = new AnalyticsLog(path)) first.GameStarted("001");
        using (var second = new AnalyticsLog(path)) second.GameStarted("002");
        Assert.Equal(["001", "002"], ReadShared(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("levelNumber").GetString()));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_events_are_dropped()
    {
        var path = _folder.File(AnalyticsLog.FileName);
        Directory.CreateDirectory(path); // a folder where the file should be
        using var log = new Log.Capture();
        using var analytics = new AnalyticsLog(path);

        analytics.GameStarted("001");
        analytics.GameFinished(true, 0f, "001", null);
        analytics.CustomEvent("UIAction", new Dictionary<string, object> { ["action"] = "ContinueBtn" }, null);

        // Three events fail but one message is expected: the first failure is logged and the later
        // ones pass silently, without an exception reaching the caller.
        var reports = log.Lines.Where(l => l.StartsWith("Analytics could not be written to " + path, StringComparison.Ordinal)).ToList();
        Assert.Single(reports);
    }

    [SmallDiskFact]
    public void On_a_full_disk_events_are_dropped_said_once_and_written_again_when_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, AnalyticsLog.FileName);
        using var log = new Log.Capture();
        // Not in a using, because it has to be closed before the file is read at the end.
        var analytics = new AnalyticsLog(path, () => Noon);
        analytics.GameStarted("001");

        disk.Fill();
        var big = new Dictionary<string, object> { ["action"] = new string('x', 3000) };
        // Twenty events of 3,000 characters offer at least 60,000 bytes, so a little slack left on
        // the disk cannot absorb them all.
        for (int i = 0; i < 20; i++) analytics.CustomEvent("UIAction", big, null);
        analytics.GameFinished(true, 0f, "001", null);
        Assert.Single(log.Lines, l => l.StartsWith("Analytics could not be written to " + path, StringComparison.Ordinal));

        disk.Free();
        // The same instance must pick up writing again once there is room; the caller does not
        // reopen anything.
        analytics.GameStarted("002");
        disk.Fill();
        for (int i = 0; i < 20; i++) analytics.CustomEvent("UIAction", big, null);
        analytics.Dispose();

        // What the disk had room for is there in whole lines (a line cut short is taken back).
        var events = ReadShared(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["001", "002"], events.Where(e => e.GetProperty("event").GetString() == "game_started")
            .Select(e => e.GetProperty("levelNumber").GetString()));
        // 43 events are reported (1 + 20 + 1 + 1 + 20). At least the two starts must be there, and
        // a count of 30 or fewer shows that events really were dropped.
        Assert.InRange(events.Count, 2, 30);
    }

    [FifoTheory]
    [InlineData("a pipe")]
    [InlineData("a link to a device")]
    public void A_name_taken_by_something_other_than_a_file_is_left_alone_and_the_events_dropped(string what)
    {
        var path = _folder.File(AnalyticsLog.FileName);
        // Opening a pipe for writing normally blocks until a reader opens it, while /dev/full
        // opens at once and fails each write as a full disk would.
        if (what == "a pipe") Fifo.Make(path);
        else File.CreateSymbolicLink(path, "/dev/full");
        using var log = new Log.Capture();

        // Runs on another thread so that a blocked open fails the test after ten seconds instead
        // of hanging the whole run.
        var writing = Task.Run(() =>
        {
            using var analytics = new AnalyticsLog(path);
            analytics.GameStarted("001");
            analytics.GameStarted("002");
        });

        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)), "reporting an event waits for a reader of the pipe");
        Assert.Single(log.Lines, l => l.StartsWith("Analytics could not be written to " + path, StringComparison.Ordinal));
    }

    private static string[] ReadShared(string path)
    {
        // The writer may still hold the file open, so this reader has to allow write sharing or
        // the open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // The piece after the last line break is empty and is dropped, so the array length equals
        // the number of events.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
