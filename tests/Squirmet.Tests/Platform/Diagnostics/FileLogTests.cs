using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Diagnostics;

/// <summary>The log file beside the store: whole lines, and never a reason for the game to stop.</summary>
public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SmallDiskFact]
    public void On_a_full_disk_lines_are_dropped_and_closing_does_not_fail()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Path, "squirmet.log");
        var fileLog = FileLog.Open(path);
        Assert.NotNull(fileLog);
        Log.Line("before the disk filled");

        disk.Fill();
        var line = new string('x', 400);
        for (int i = 0; i < 50; i++) Log.Line(line);
        fileLog.Dispose();

        // What the disk had room for is there in whole lines (a line cut short is taken back).
        var lines = File.ReadAllLines(path);
        Assert.InRange(lines.Length, 1, 49);
        Assert.EndsWith("  before the disk filled", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.EndsWith("  " + line, l));
    }

    [FifoTheory]
    [InlineData("a pipe")]
    [InlineData("a link to a device that refuses writes")]
    public void A_name_taken_by_something_other_than_a_file_is_not_opened(string what)
    {
        var path = _folder.File("squirmet.log");
        if (what == "a pipe") Fifo.Make(path);
        else File.CreateSymbolicLink(path, "/dev/full");

        var opening = Task.Run(() =>
        {
            using var fileLog = FileLog.Open(path);
            Log.Line("a line");
            return fileLog;
        });

        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "opening waits for a reader of the pipe");
        Assert.Null(opening.Result);
    }
}
