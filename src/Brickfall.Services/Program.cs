using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Schema;
using Brickfall.Services.MakerConsole;
using Brickfall.Services.Telemetry;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services;

/// <summary>
/// Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1),
/// --public-url URL (the address written into the online parameters), --read-store postgres://… (the console's reads go
/// to this replica), --retention-days N (PostgreSQL keeps N days of raw events; the summaries keep every day), --allowed-hosts NAME,NAME (refuse other Host
/// headers), --data DIR (where the DuckDB store lives; default the current folder), --store duckdb|postgres://…,
/// --test-api, --maker-token-file FILE (the maker's token for the console and "/metrics"; else the environment's
/// BRICKFALL_CONSOLE_TOKEN), --log-format text|json (one line per request on standard output), --pooled-io (every
/// request handed to the thread pool; by default the content routes run on the socket threads and the rest on the
/// pool, see ServicesOptions.InlineIo; --inline-io, that default, is still taken). SIGTERM or SIGINT stops it: no new
/// connections, requests in flight get up to 5 s, exit 0. Exit 1: a public address without the maker's token; 2: bad
/// arguments or content; 3: an analytics store written by a newer program (left untouched).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new ServicesOptions
        {
            Port = 8080,
            DataFolder = Environment.CurrentDirectory,
            KeepRecentRequests = false,
            InlineIo = true,
            MakerToken = Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable),
        };
        string? store = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--port": options.Port = int.Parse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--content": options.ContentFolder = Value(args, ref i); break;
                    case "--address": options.Address = IPAddress.Parse(Value(args, ref i)); break;
                    case "--public-url": options.PublicUrl = PublicUrl(Value(args, ref i)); break;
                    case "--allowed-hosts": options.AllowedHosts = Value(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--test-api": options.EnableTestApi = true; break;
                    case "--data": options.DataFolder = Path.GetFullPath(Value(args, ref i)); break;
                    case "--store": store = Value(args, ref i); break;
                    case "--read-store": options.ReadStore = ReadStore(Value(args, ref i)); break;
                    case "--retention-days": options.RetentionDays = int.Parse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture) is var d and > 0 ? d : throw new FormatException("--retention-days is a number of days, at least 1"); break;
                    case "--maker-token-file": options.MakerToken = File.ReadAllText(Value(args, ref i)).Trim(); break;
                    case "--inline-io": options.InlineIo = true; break;
                    case "--pooled-io": options.InlineIo = false; break;
                    case "--log-format": options.RequestLogFormat = LogFormat(Value(args, ref i)); break;
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--public-url URL] [--allowed-hosts NAME,...] [--data DIR] [--store duckdb|postgres://user@host:port/db] [--read-store postgres://…] [--retention-days N] [--test-api] [--maker-token-file FILE] [--log-format text|json] [--pooled-io]");
                        return 0;
                    default: throw new FormatException($"unknown argument '{args[i]}'");
                }
            }
            options.Store = StoreSetting.Resolve(store, null);
            if (StoreSetting.Problem(options.Store) is { } problem) throw new FormatException(problem);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 2;
        }
        var json = options.RequestLogFormat == RequestLogFormat.Json;
        // With JSON request lines, standard output holds nothing else: every other line goes to standard error.
        options.ConfigureLogging = log =>
        {
            log.AddSimpleConsole(c => c.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning)
                // A start that fails (a port in use) is told in one line of our own below, not with the host's stack trace.
                .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
            if (json) log.AddConsole(c => c.LogToStandardErrorThreshold = LogLevel.Trace);
        };
        if (json) options.Log = Console.Error.WriteLine;
        // The socket engine reads this once, when the first socket starts: completions then run on its own threads too.
        if (options.InlineIo) Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
        // Written in batches by the request log, which flushes whenever it runs out of lines.
        await using var requestLog = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        options.RequestLog = requestLog;
        var stop = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            // The stop below replaces the runtime's own ending of the process.
            context.Cancel = true;
            stop.TrySetResult(context.Signal);
        }
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        ServicesServer started;
        try
        {
            started = await ServicesServer.StartAsync(options);
        }
        catch (Exception e) when (e is InvalidDataException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 2;
        }
        catch (ConsoleTokenMissingException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 1;
        }
        catch (StoreHeldException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"Brickfall.Services: cannot listen on {options.Address} port {options.Port}: {OneLine(e)}");
            return 2;
        }
        catch (StoreTooNewException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return StoreTooNewException.ExitCode;
        }
        await using var server = started;
        var status = json ? Console.Error : Console.Out;
        status.WriteLine($"Brickfall services at {server.BaseUrl}, serving {server.Content.Root}");
        var signal = await stop.Task;
        status.WriteLine($"Brickfall services: {signal}, stopping");
        await server.StopAsync();
        status.WriteLine("Brickfall services stopped");
        return 0;
    }

    // Kestrel wraps the socket's own words; both say what went wrong.
    private static string OneLine(Exception e) =>
        (e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message).ReplaceLineEndings(" ");

    private static string PublicUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.UserInfo.Length == 0
            ? value : throw new FormatException($"--public-url needs an http(s) URL without credentials, not '{value}'");

    private static string ReadStore(string value) =>
        PostgresUrl.IsPostgres(value) && StoreSetting.Problem(value) is null ? value : throw new FormatException($"--read-store needs a postgres:// URL, not '{value}'");

    private static RequestLogFormat LogFormat(string value) => value switch
    {
        "text" => RequestLogFormat.Text,
        "json" => RequestLogFormat.Json,
        _ => throw new FormatException($"--log-format is text or json, not '{value}'"),
    };

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
}
