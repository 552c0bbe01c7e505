using Brickfall.Platform;
using Brickfall.Startup;

namespace Brickfall;

/// <summary>The game's entry point: reads the command line and hands over to <see cref="GameHost"/>.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 done, 1 could not run (no display, an error), 2 bad command line.</summary>
    public static int Main(string[] args)
    {
        Runtime.StartupTrace.Mark("runtime started");
        Window.WindowsConsole.AttachToParent();
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Brickfall: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage());
            return 2;
        }

        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"{Runtime.Application.ProductName} {GameVersion.Text}");
            return 0;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }

        return new GameHost(options).Run();
    }
}
