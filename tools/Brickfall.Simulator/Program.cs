namespace Brickfall.Simulator;

/// <summary>Exit codes: 0 every session played, 1 some did not or the run could not go on, 2 bad command line.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        SimulationSettings? settings;
        try
        {
            settings = SimulatorCommandLine.Parse(args);
        }
        catch (SimulationException e)
        {
            Console.Error.WriteLine($"Brickfall.Simulator: {e.Message}");
            Console.Error.Write(SimulatorCommandLine.Usage);
            return 2;
        }
        if (settings is null)
        {
            Console.Out.Write(SimulatorCommandLine.Usage);
            return 0;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        try
        {
            // A bar redrawn in place only where someone watches it; a file or a pipe gets plain lines.
            var result = await Population.RunAsync(settings with { ProgressBar = !Console.IsOutputRedirected }, Console.Out, stop.Token);
            await CountsFile.WriteAsync(result.Settings.OutputFolder, result.Counts, CancellationToken.None);
            RunReport.Write(result, Console.Out);
            Console.Out.WriteLine($"Players' folders and {CountsFile.FileName} in {result.Settings.OutputFolder}");
            return result.Failures.Any() ? 1 : 0;
        }
        catch (SimulationException e)
        {
            Console.Error.WriteLine($"Brickfall.Simulator: {e.Message}");
            return 1;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("Brickfall.Simulator: stopped");
            return 1;
        }
    }
}
