using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Simulator;

/// <summary>Settings for populations small enough for a test, each in a folder of its own that goes with the fixture.</summary>
internal sealed class SmallPopulations : IDisposable
{
    private readonly List<TempDirectory> _folders = new();

    public SimulationSettings Small(int seed = 11)
    {
        var folder = new TempDirectory();
        _folders.Add(folder);
        return new SimulationSettings
        {
            Players = 6,
            Days = 3,
            Seed = seed,
            LastDay = new DateOnly(2026, 12, 20),
            MinSessionSeconds = 30,
            MaxSessionSeconds = 60,
            Parallel = 3,
            OutputFolder = folder.Path,
        };
    }

    /// <summary>The counts file the simulator writes for the run.</summary>
    public static async Task<byte[]> WrittenCounts(PopulationResult result) =>
        await File.ReadAllBytesAsync(await CountsFile.WriteAsync(result.Settings.OutputFolder, result.Counts));

    public void Dispose()
    {
        foreach (var folder in _folders) folder.Dispose();
    }
}
