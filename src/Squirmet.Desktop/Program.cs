namespace Squirmet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Squirmet");
        return 0;
    }
}
