using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// "analytics.jsonl" in the data directory: one JSON object per report the analytics classes receive (time, class,
/// method, arguments). The caller only queues the line; one background thread appends it, so a report never waits
/// for the disk.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    // Lines are read by people, not embedded in web pages: "+" and quotes need no escaping.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // One writer for the process; each run counts its own reports, so that its flush waits for them alone.
    private static readonly BlockingCollection<(string Path, string Line, StrongBox<int> Pending, RunContext Run)> Queue = new();
    private static readonly object Gate = new();
    private static readonly RunLocal<StrongBox<int>> Pending = new("AnalyticsLog.Pending", () => new StrongBox<int>());
    private static readonly StrongBox<int> AllPending = new();
    private static Thread? _writer;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Queues one report; the file it goes to is fixed now, in the data directory of this moment.</summary>
    public static void Append(string className, string method, IReadOnlyList<object?> args)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = EmulatedPhone.Clock.GetUtcNow().ToString("O"),
            ["class"] = className,
            ["method"] = method,
            ["args"] = args.Select(JsonArgument).ToArray(),
        }, LineOptions);
        StartWriter();
        var pending = Pending.Value;
        Interlocked.Increment(ref pending.Value);
        Interlocked.Increment(ref AllPending.Value);
        Queue.Add((PathIn(Application.PersistentDataPath), line, pending, RunContext.Current));
    }

    /// <summary>Waits until every queued report is on disk (the end of a run, and tests that read the file).</summary>
    public static void Flush() => WaitFor(Pending.Value);

    private static void WaitFor(StrongBox<int> pending)
    {
        lock (Gate)
        {
            while (Volatile.Read(ref pending.Value) > 0) Monitor.Wait(Gate, 50);
        }
    }

    // Objects of the phone appear by their class, as a Java log would show them.
    private static object? JsonArgument(object? arg) => arg switch
    {
        null or string or bool or int or long or double or float => arg,
        EmulatedJavaObject o => o.ClassName,
        _ => arg.ToString(),
    };

    private static void StartWriter()
    {
        if (_writer is not null) return;
        lock (Gate)
        {
            if (_writer is not null) return;
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics.jsonl writer" };
            _writer.UnsafeStart();
            // The writer is a background thread, so the last reports of a run are written before the process ends.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitFor(AllPending);
        }
    }

    private static void WriteLoop()
    {
        foreach (var (path, line, pending, run) in Queue.GetConsumingEnumerable())
        {
            try
            {
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DirectoryNotFoundException)
            {
                run.Run(() => Debug.LogWarning($"Phone: cannot append to {path}: {e.Message}"));
            }
            finally
            {
                lock (Gate)
                {
                    Interlocked.Decrement(ref pending.Value);
                    Interlocked.Decrement(ref AllPending.Value);
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
