using BenchmarkDotNet.Attributes;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;

namespace Squirmet.Bench;

/// <summary>
/// What proving the shipped levels costs: the check of a whole level file (every solution replayed in
/// the headless game), and the solver's full search of one of the last, largest levels.
/// </summary>
public class LevelCheckBenchmarks
{
    [Params("Levels-13", "Levels-9")]
    public string File { get; set; } = "Levels-13";

    private string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "levels", File + ".json");

    [Benchmark]
    public int CheckWholeFile() => LevelCheck.CheckFile(Path, withDifficulty: false).Count(r => r.Won);

    [Benchmark]
    public double SolveLastLevel()
    {
        var levels = Squirmet.Levels.Files.LevelFile.Read(Path);
        return new Solver(new Rules(new Board(levels[^1]))).Solve().Difficulty;
    }
}
