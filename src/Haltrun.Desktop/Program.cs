namespace Haltrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Haltrun");
        return 0;
    }
}
