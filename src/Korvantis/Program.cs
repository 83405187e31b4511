/*
 * Turns the command line into an exit code: 2 for a parse error, 0 for help, otherwise whatever
 * the launcher's run returns.
 */
namespace Korvantis;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (error is not null)
        {
            Console.Error.WriteLine("error: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        return Launcher.Run(options);
    }
}
