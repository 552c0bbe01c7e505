using System.Text.Json;

namespace Brickfall.Simulator;

/// <summary>Exit codes: 0 every session played, 1 some did not or the run could not go on, 2 bad command line.</summary>
public static class Program
{
    public const string CountsFileName = "counts.json";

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
            var result = await Population.RunAsync(settings, Console.Out, stop.Token);
            var countsFile = Path.Combine(settings.OutputFolder, CountsFileName);
            await File.WriteAllTextAsync(countsFile, JsonSerializer.Serialize(result.Counts, new JsonSerializerOptions { WriteIndented = true }));
            RunReport.Write(result, Console.Out);
            Console.Out.WriteLine($"Players' folders and {CountsFileName} in {settings.OutputFolder}");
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
