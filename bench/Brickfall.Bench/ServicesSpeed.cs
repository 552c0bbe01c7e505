using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// "--services-speed": the services against their engines, one line per figure. "--only content|ingest|collector|memory|console" (memory: resident memory and the console's reads at ten million events;
/// console: those reads alone, the events committed in this process) runs one part; "--events N" sets the ingest's size (1,000,000 by default); "--duckdb-threads N" holds DuckDB to N threads; "--large-events N" sets the size of the memory and console part (10,000,000);
/// "--skip-postgres" measures DuckDB alone.
/// </summary>
internal static class ServicesSpeed
{
    public static void Run(string[] args)
    {
        var only = Option(args, "--only");
        var events = Option(args, "--events") is { } n ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        bool Runs(string part) => only is null || only == part;
        Console.WriteLine(MachineLoad.Line("services speed start"));
        if (Runs("content")) Content();
        using var cluster = PostgresCluster.IsInstalled && !args.Contains("--skip-postgres") ? new PostgresCluster() : null;
        if (cluster is null) Console.WriteLine(args.Contains("--skip-postgres") ? "postgres: skipped (--skip-postgres)" : $"postgres: skipped, {PostgresCluster.MissingReason}");
        int? duckDbThreads = Option(args, "--duckdb-threads") is { } t ? int.Parse(t, System.Globalization.CultureInfo.InvariantCulture) : null;
        if (Runs("ingest")) IngestSpeedMeasure.Run(events, cluster, duckDbThreads);
        if (Runs("collector")) CollectorSpeedMeasure.Run(cluster);
        var large = Option(args, "--large-events") is { } l ? int.Parse(l, System.Globalization.CultureInfo.InvariantCulture) : 10_000_000;
        if (Runs("memory")) MemoryAndConsoleMeasure.Run(large, cluster);
        if (only == "console") MemoryAndConsoleMeasure.RunConsole(large, cluster, args.Contains("--hold"));
        Console.WriteLine(MachineLoad.Line("services speed end"));
    }

    /// <summary>Content against nginx comes from the script that publishes the services and runs wrk against both.</summary>
    private static void Content()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Brickfall.slnx"))) root = root.Parent;
        if (root is null)
        {
            Console.WriteLine("content: skipped, no Brickfall.slnx above the bench");
            return;
        }
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(root.FullName, "bench", "services-vs-nginx.sh")) { UseShellExecute = false };
        using var script = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the content script did not start");
        script.WaitForExit();
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
