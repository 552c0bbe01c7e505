using System.Globalization;
using System.Net;
using Brickfall.Services.Analytics;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services;

/// <summary>
/// Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1),
/// --data DIR (where the DuckDB store lives; default the current folder), --store duckdb|postgres://… , --test-api.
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
                    case "--test-api": options.EnableTestApi = true; break;
                    case "--data": options.DataFolder = Path.GetFullPath(Value(args, ref i)); break;
                    case "--store": store = Value(args, ref i); break;
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--data DIR] [--store duckdb|postgres://user@host:port/db] [--test-api]");
                        return 0;
                    default: throw new FormatException($"unknown argument '{args[i]}'");
                }
            }
            options.Store = StoreSetting.Resolve(store, null);
            if (StoreSetting.Problem(options.Store) is { } problem) throw new FormatException(problem);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 2;
        }

        options.ConfigureLogging = log => log.AddSimpleConsole(c => c.SingleLine = true).AddFilter("Microsoft", LogLevel.Warning);
        await using var server = await ServicesServer.StartAsync(options);
        Console.WriteLine($"Brickfall services at {server.BaseUrl}, serving {server.Content.Root}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
}
