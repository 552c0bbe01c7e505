using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// "analytics.jsonl" in the data directory: one JSON object per report the analytics classes receive (time, class,
/// method, arguments). The caller only queues the report with the time it was made; one background thread makes the
/// line and appends it, so a report never waits for the disk and the JSON costs the caller nothing.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    // Lines are read by people, not embedded in web pages: "+" and quotes need no escaping.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // One writer for the process; each run counts its own reports, so that its flush waits for them alone.
    private static readonly BlockingCollection<Entry> Queue = new();
    private static readonly object Gate = new();
    private static readonly RunLocal<StrongBox<int>> Pending = new("AnalyticsLog.Pending", () => new StrongBox<int>());
    private static readonly StrongBox<int> AllPending = new();
    private static Thread? _writer;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// A report waiting for the writer. The arguments are the caller's own array, which nothing changes after the call
    /// (the bridge makes one per call); they are read on the writer's thread.
    /// </summary>
    private readonly record struct Entry(string Path, DateTimeOffset Time, string ClassName, string Method, IReadOnlyList<object?> Args, StrongBox<int> Pending, RunContext Run);

    /// <summary>Queues one report; the file it goes to and its time are fixed now, in the data directory and by the phone's clock of this moment.</summary>
    public static void Append(string className, string method, IReadOnlyList<object?> args)
    {
        StartWriter();
        var pending = Pending.Value;
        Interlocked.Increment(ref pending.Value);
        Interlocked.Increment(ref AllPending.Value);
        Queue.Add(new Entry(PathIn(Application.PersistentDataPath), EmulatedPhone.Clock.GetUtcNow(), className, method, args, pending, RunContext.Current));
    }

    private static string Line(in Entry e) => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["time"] = e.Time.ToString("O"),
        ["class"] = e.ClassName,
        ["method"] = e.Method,
        ["args"] = e.Args.Select(JsonArgument).ToArray(),
    }, LineOptions);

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
        foreach (var entry in Queue.GetConsumingEnumerable())
        {
            var (path, pending, run) = (entry.Path, entry.Pending, entry.Run);
            try
            {
                File.AppendAllText(path, Line(entry) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DirectoryNotFoundException)
            {
                run.Run(() => Debug.LogWarning($"Phone: cannot append to {path}: {e.Message}"));
            }
            // The writer must outlive a report it cannot put into words, or every later flush would wait for ever.
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                run.Run(() => Debug.LogWarning($"Phone: a {entry.ClassName}.{entry.Method} report could not be written: {e.Message}"));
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
