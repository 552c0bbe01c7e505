using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services;

/// <summary>
/// Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1),
/// --public-url URL (the address written into the online parameters), --allowed-hosts NAME,NAME (refuse other Host
/// headers), --data DIR (where the DuckDB store lives; default the current folder), --store duckdb|postgres://…,
/// --test-api, --console-token-file FILE (the maker's token for the console; else BRICKFALL_CONSOLE_TOKEN). SIGTERM or SIGINT stops it: no new connections, requests in flight get up to 5 s, exit 0.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new ServicesOptions { Port = 8080, DataFolder = Environment.CurrentDirectory };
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
                    case "--console-token-file": options.ConsoleToken = File.ReadAllText(Value(args, ref i)).Trim(); break;
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--public-url URL] [--allowed-hosts NAME,...] [--data DIR] [--store duckdb|postgres://user@host:port/db] [--test-api] [--console-token-file FILE]");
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
        options.ConsoleToken ??= Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable);

        options.ConfigureLogging = log => log.AddSimpleConsole(c => c.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning);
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
        await using var server = started;
        Console.WriteLine($"Brickfall services at {server.BaseUrl}, serving {server.Content.Root}");
        var signal = await stop.Task;
        Console.WriteLine($"Brickfall services: {signal}, stopping");
        await server.StopAsync();
        Console.WriteLine("Brickfall services stopped");
        return 0;
    }

    private static string PublicUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.UserInfo.Length == 0
            ? value : throw new FormatException($"--public-url needs an http(s) URL without credentials, not '{value}'");

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
}
