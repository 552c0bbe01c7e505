using System.Globalization;
using System.Net;
using Brickfall.Services.MakerConsole;

namespace Brickfall.Services;

/// <summary>Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1), --test-api,
/// --console-token-file FILE (the maker's token for the console; or BRICKFALL_CONSOLE_TOKEN).</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new ServicesOptions { Port = 8080 };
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
                    case "--console-token-file": options.ConsoleToken = File.ReadAllText(Value(args, ref i)).Trim(); break;
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--test-api] [--console-token-file FILE]");
                        return 0;
                    default: throw new FormatException($"unknown argument '{args[i]}'");
                }
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 2;
        }
        options.ConsoleToken ??= Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable);

        ServicesServer server;
        try
        {
            server = await ServicesServer.StartAsync(options);
        }
        catch (ConsoleTokenMissingException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 1;
        }
        await using var _ = server;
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
