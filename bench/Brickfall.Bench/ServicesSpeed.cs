using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// "--services-speed": the services against their engines, one line per figure. "--only content|ingest|collector|console|memory"
/// runs one part; "--events N" sets the ingest's size (1,000,000 by default).
/// </summary>
internal static class ServicesSpeed
{
    public static void Run(string[] args)
    {
        var only = Option(args, "--only");
        var events = Option(args, "--events") is { } n ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        bool Runs(string part) => only is null || only == part;
        Console.WriteLine(MachineLoad.Line("services speed start"));
        using var cluster = PostgresCluster.IsInstalled ? new PostgresCluster() : null;
        if (cluster is null) Console.WriteLine($"postgres: skipped, {PostgresCluster.MissingReason}");
        if (Runs("ingest")) IngestSpeedMeasure.Run(events, cluster);
        Console.WriteLine(MachineLoad.Line("services speed end"));
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
