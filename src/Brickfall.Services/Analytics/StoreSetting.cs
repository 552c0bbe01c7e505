using Brickfall.Services.Analytics.Schema;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Which store the services keep events in: "duckdb" (the default: a file in the data folder) or a
/// "postgres://user@host:port/db" URL. Set by the command line (--store), else the environment variable
/// <see cref="EnvironmentVariable"/>, else the "store" key of the settings file.
/// </summary>
public static class StoreSetting
{
    public const string EnvironmentVariable = "BRICKFALL_STORE";
    public const string SettingsKey = "store";
    public const string DuckDb = "duckdb";

    public static string Resolve(string? commandLine, string? settingsFile)
    {
        foreach (var value in new[] { commandLine, Environment.GetEnvironmentVariable(EnvironmentVariable), settingsFile })
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        return DuckDb;
    }

    /// <summary>Whether <paramref name="setting"/> names a store at all; the reason when it does not.</summary>
    public static string? Problem(string setting)
    {
        if (setting.Equals(DuckDb, StringComparison.OrdinalIgnoreCase)) return null;
        if (!PostgresUrl.IsPostgres(setting)) return $"the store must be {DuckDb} or a postgres:// URL";
        try
        {
            PostgresUrl.ToConnectionString(setting);
            return null;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Opens the store. PostgreSQL that does not answer yet is tried again in the background until it does; a DuckDB
    /// file another process holds stands as an <see cref="UnavailableStore"/>. Either way the collector answers 503
    /// meanwhile and the rest of the services run on. A store newer than this program is not opened at all:
    /// <see cref="StoreTooNewException"/> reaches the caller.
    /// </summary>
    public static async Task<IAnalyticsStore> OpenAsync(string setting, string? dataFolder, ILogger log, CancellationToken ct = default)
    {
        try
        {
            if (Problem(setting) is { } problem) throw new StoreUnavailableException(problem);
            if (PostgresUrl.IsPostgres(setting))
            {
                try
                {
                    var postgres = await PostgresAnalyticsStore.OpenAsync(setting, ct);
                    LogSchema(log, postgres.Schema);
                    log.LogInformation("Analytics: events go to {Location}", postgres.Location);
                    return postgres;
                }
                catch (StoreUnavailableException e)
                {
                    // The services run on without it (content, fills); the store comes up by itself when PostgreSQL does.
                    var later = PostgresAnalyticsStore.OpenWhenReachable(setting);
                    log.LogError("Analytics: {Location} does not answer yet, the collector answers 503 until it does: {Reason}", later.Location, e.Message);
                    return later;
                }
            }
            var duck = await DuckDbAnalyticsStore.OpenAsync(dataFolder, DuckDbAnalyticsStore.ServiceThreads, DuckDbAnalyticsStore.ServiceMemoryLimit, ct);
            LogSchema(log, duck.Schema);
            log.LogInformation("Analytics: events go to DuckDB at {Location}", duck.Location);
            return duck;
        }
        catch (StoreUnavailableException e)
        {
            log.LogError("Analytics: the store did not open, the collector answers 503 until a restart: {Reason}", e.Message);
            return new UnavailableStore(e.Message);
        }
    }

    private static void LogSchema(ILogger log, SchemaOutcome outcome)
    {
        if (outcome.Describe() is { } line) log.LogInformation("{Line}", line);
    }
}
