namespace Korvantis;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Korvantis");
        return 0;
    }
}
