using BenchmarkDotNet.Attributes;

namespace Squirmet.Bench;

/// <summary>
/// The cost of one frame while the main snake moves on a large open board: the input handler, the
/// move tween's step (head and every body segment), the camera and the HUD. Most measured frames are
/// in the middle of a move; one in about sixty also starts or completes one.
/// </summary>
[MemoryDiagnoser]
public class MoveFrameBenchmarks
{
    private BenchGame _game = null!;
    private bool _forward = true;

    [Params(12)]
    public int Cols { get; set; }

    [Params(24)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup() => _game = new BenchGame(Cols, Rows);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FrameOfAMove() => _game.FrameOfAMove(ref _forward);
}
