namespace Squirmet.Bench;

/// <summary>
/// Counts the bytes each frame allocates on the game's thread, after a warm-up: first while the
/// player swipes the snake up a large board and back, then while nothing happens. Prints the frames
/// that allocated anything. Run by hand:
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --probe</c>.
/// </summary>
internal static class AllocationProbe
{
    public static int Run(int frames = 1200, int warmupFrames = 600)
    {
        using var game = new BenchGame(12, 24);
        for (int i = 0; i < warmupFrames; i++) game.FrameOfAMove();

        long moving = Measure("moving", frames, game, game.FrameOfAMove);
        while (game.snake.isMoving) game.FrameOfAMove();
        long idle = Measure("idle", frames, game, game.IdleFrame);
        return moving + idle == 0 ? 0 : 1;
    }

    private static long Measure(string phase, int frames, BenchGame game, Action frame)
    {
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            bool wasMoving = game.snake.isMoving;
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            if (++allocating <= 20)
            {
                string when = wasMoving == game.snake.isMoving ? "" : wasMoving ? " (a move ended)" : " (a move started)";
                Console.WriteLine($"{phase} frame {i,5}: {bytes,7} bytes{when}");
            }
        }
        Console.WriteLine($"{phase}: {frames} frames, {allocating} allocated, {total} bytes in all.");
        return total;
    }
}
