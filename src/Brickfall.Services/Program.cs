using System.Globalization;
using System.Net;
using Brickfall.Services.Telemetry;

namespace Brickfall.Services;

/// <summary>
/// Runs the services on their own: --port N (default 8080), --content DIR, --address IP (default 127.0.0.1), --test-api,
/// --log-format text|json (one line per request on standard output), --maker-token-file FILE (else the environment's
/// BRICKFALL_MAKER_TOKEN) for "/metrics", --inline-io (requests run on the socket threads; see ServicesOptions.InlineIo).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new ServicesOptions { Port = 8080, KeepRecentRequests = false, MakerToken = Environment.GetEnvironmentVariable("BRICKFALL_MAKER_TOKEN") };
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
                    case "--inline-io": options.InlineIo = true; break;
                    case "--log-format": options.RequestLogFormat = LogFormat(Value(args, ref i)); break;
                    case "--maker-token-file": options.MakerToken = File.ReadAllText(Value(args, ref i)).Trim(); break;
                    case "--help":
                        Console.WriteLine("Usage: Brickfall.Services [--port N] [--content DIR] [--address IP] [--test-api] [--log-format text|json] [--maker-token-file FILE] [--inline-io]");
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

        // The socket engine reads this once, when the first socket starts: completions then run on its own threads too.
        if (options.InlineIo) Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");
        // Written in batches by the request log, which flushes whenever it runs out of lines.
        await using var requestLog = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        options.RequestLog = requestLog;
        await using var server = await ServicesServer.StartAsync(options);
        // Standard output holds nothing but JSON lines when they are asked for.
        var status = options.RequestLogFormat == RequestLogFormat.Json ? Console.Error : Console.Out;
        status.WriteLine($"Brickfall services at {server.BaseUrl}, serving {server.Content.Root}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }

    private static RequestLogFormat LogFormat(string value) => value switch
    {
        "text" => RequestLogFormat.Text,
        "json" => RequestLogFormat.Json,
        _ => throw new FormatException($"--log-format is text or json, not '{value}'"),
    };

    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
}
