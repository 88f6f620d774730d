using BenchmarkDotNet.Attributes;

namespace Squirmet.Bench;

/// <summary>
/// The cost of one frame on a large open board (12 x 24 cells, a snake of 287 segments): while the
/// player swipes the snake up the board and back with the real pointer (the input handler, the move
/// tween's step for the head and every segment, the camera, the HUD; about one frame in seventy also
/// starts or completes a move), and while nothing happens.
/// </summary>
[MemoryDiagnoser]
public class MoveFrameBenchmarks
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new BenchGame(12, 24);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void FrameOfAMove() => _game.FrameOfAMove();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _game.IdleFrame();
}
