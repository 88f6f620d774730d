using Squirmet.Levels.Variants;

namespace Squirmet.Levels;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "variants")
        {
            VariantLevelFiles.WriteAll(args[1], args[2]);
            Console.WriteLine($"squirmet-levels: wrote Levels-16 and Levels-17 into {args[1]}, their moves into {args[2]}");
            return 0;
        }
        Console.Error.WriteLine("usage: squirmet-levels variants LEVELS_FOLDER MOVES_FOLDER");
        return 2;
    }
}
