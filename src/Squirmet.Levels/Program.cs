namespace Squirmet.Levels;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("squirmet-levels: no commands yet");
        return 2;
    }
}
