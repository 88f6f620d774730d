namespace Squirmet.Bench;

/// <summary>
/// Counts the bytes each frame allocates on the game's thread while the snake moves back and forth on
/// a large board, after a warm-up, and prints the frames that allocated anything. Run by hand:
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --probe</c>.
/// </summary>
internal static class AllocationProbe
{
    public static int Run(int frames = 1200, int warmupFrames = 600)
    {
        using var game = new BenchGame(12, 24);
        bool forward = true;
        for (int i = 0; i < warmupFrames; i++) game.FrameOfAMove(ref forward);

        long total = 0;
        int allocatingFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            bool starting = !game.snake.isMoving;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.FrameOfAMove(ref forward);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            allocatingFrames++;
            if (allocatingFrames <= 40)
                Console.WriteLine($"frame {i,5}: {bytes,7} bytes{(starting ? " (a move started)" : "")}{(game.snake.isMoving ? "" : " (the move ended)")}");
        }
        Console.WriteLine($"{frames} frames, {allocatingFrames} allocated, {total} bytes in all ({(double)total / frames:F1} bytes per frame).");
        return 0;
    }
}
