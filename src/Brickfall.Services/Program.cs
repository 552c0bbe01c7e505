using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;

namespace Brickfall.Services;

/// <summary>Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1), --test-api.</summary>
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
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--test-api]");
                        return 0;
                    default: throw new FormatException($"unknown argument '{args[i]}'");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Brickfall.Services: {e.Message}");
            return 2;
        }

        await using var server = await ServicesServer.StartAsync(options);
        Console.WriteLine($"Brickfall services at {server.BaseUrl}, serving {server.Content.Root}");
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        // SIGTERM (kill, systemd, a supervisor) stops as Ctrl+C does: the server closes before the process ends.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        return 0;
    }

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
}
