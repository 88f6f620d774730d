namespace Squirmet.Levels.Generation;

public static class LevelSetBuilder
{
    public static int Run(string file, ulong seed, int? count, TextWriter output) => 1;
}
