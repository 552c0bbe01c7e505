namespace Brickfall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brickfall");
        return 0;
    }
}
