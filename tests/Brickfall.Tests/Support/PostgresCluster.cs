using System.Diagnostics;
using Brickfall.Services;
using Npgsql;

namespace Brickfall.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster from the system's own server binaries: made in a temporary folder with
/// "initdb -A trust", started on a free loopback port with its socket in that folder, stopped and deleted on dispose.
/// Run as the "postgres" user when the tests run as root (PostgreSQL refuses to run as root). Each test takes a
/// database of its own from <see cref="NewDatabaseUrl"/>.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string _folder;
    private readonly string _bin;
    private readonly bool _asPostgresUser;

    public PostgresCluster()
        : this(null)
    {
    }

    private PostgresCluster(PostgresCluster? primary)
    {
        _bin = FindBinaries() ?? throw new InvalidOperationException(MissingReason);
        _asPostgresUser = Environment.UserName == "root";
        _folder = Path.Combine(Path.GetTempPath(), "brickfall-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        if (_asPostgresUser) Run("chown", ["postgres:postgres", _folder], asPostgres: false);
        Port = ServicesServer.FreeLoopbackPort();
        if (primary is null)
            Run(Path.Combine(_bin, "initdb"), ["-D", DataFolder, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--locale=C", "--no-sync"]);
        else
            // A copy of the primary that follows it by streaming replication (-R writes the standby's settings).
            Run(Path.Combine(_bin, "pg_basebackup"), ["-h", "127.0.0.1", "-p", primary.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-U", "postgres", "-D", DataFolder, "-R", "-X", "stream", "-c", "fast", "--no-sync"]);
        Start();
    }

    /// <summary>A hot standby of this cluster, made by pg_basebackup and streaming from it; read-only, on a port of its own.</summary>
    public PostgresCluster StartStandby() => new(this);

    /// <summary>The same database's URL on this cluster (a standby holds the primary's databases under the same names).</summary>
    public string UrlOf(string databaseUrl) => $"postgres://postgres@127.0.0.1:{Port}/{databaseUrl[(databaseUrl.LastIndexOf('/') + 1)..]}";

    /// <summary>Starts the server again on the same port after <see cref="Stop"/>, as an operator's restart would.</summary>
    public void Start() =>
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "-o",
            $"-p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start"]);

    /// <summary>Stops the server at once ("immediate": connections are cut, as a crash or a failover would cut them).</summary>
    public void Stop() => Run(Path.Combine(_bin, "pg_ctl"), ["-D", DataFolder, "-m", "immediate", "-w", "stop"]);

    public const string MissingReason = "PostgreSQL's server binaries (initdb, pg_ctl) are not installed; install the postgresql package";

    public int Port { get; }

    private string DataFolder => Path.Combine(_folder, "data");

    public static bool IsInstalled => FindBinaries() is not null;

    /// <summary>A fresh, empty database in the cluster, as the store setting names it.</summary>
    public string NewDatabaseUrl()
    {
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false");
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return $"postgres://postgres@127.0.0.1:{Port}/{name}";
    }

    /// <summary>Drops a database made by <see cref="NewDatabaseUrl"/> under whoever is using it, as a server gone away would leave them.</summary>
    public void DropDatabase(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false");
        connection.Open();
        using var command = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", connection);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
            // Already stopped by the test.
        }
        finally
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The folder of initdb and pg_ctl: pg_config's answer, else the newest /usr/lib/postgresql/N/bin.</summary>
    private static string? FindBinaries()
    {
        var candidates = new List<string>();
        try
        {
            using var config = Process.Start(new ProcessStartInfo("pg_config", "--bindir") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (config is not null)
            {
                candidates.Add(config.StandardOutput.ReadToEnd().Trim());
                config.WaitForExit();
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")));
        return candidates.FirstOrDefault(d => d.Length > 0 && File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private void Run(string program, IReadOnlyList<string> args, bool asPostgres = true)
    {
        var start = new ProcessStartInfo(asPostgres && _asPostgresUser ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        if (asPostgres && _asPostgresUser)
        {
            foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }
}
