namespace SkyCrowd.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("SkyCrowd");
        return 0;
    }
}
