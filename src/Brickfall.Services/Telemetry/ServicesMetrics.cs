using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Brickfall.Services.Telemetry;

/// <summary>
/// The services' own instruments, exported with ASP.NET Core's request counts and durations per route and status at
/// "/metrics": bytes sent per route, fault rules in force, and what the analytics collector reports (events
/// ingested, batches refused, time to write a batch to the store).
/// </summary>
public sealed class ServicesMetrics : IDisposable
{
    public const string MeterName = "Brickfall.Services";

    /// <summary>The meter of ASP.NET Core's "http.server.request.duration", which carries route, method and status.</summary>
    public const string HostingMeterName = "Microsoft.AspNetCore.Hosting";

    private readonly Meter _meter = new(MeterName);
    private readonly Counter<long> _bytesSent;
    private readonly Counter<long> _eventsIngested;
    private readonly Counter<long> _batchesRefused;
    private readonly Histogram<double> _storeWriteLatency;

    public ServicesMetrics(Func<int> faultRulesInForce)
    {
        _bytesSent = _meter.CreateCounter<long>("brickfall.services.bytes_sent", "By", "Body bytes sent, per route.");
        _meter.CreateObservableGauge("brickfall.services.fault_rules", faultRulesInForce, "{rule}", "Fault rules in force.");
        _eventsIngested = _meter.CreateCounter<long>("brickfall.analytics.events_ingested", "{event}", "Analytics events stored.");
        _batchesRefused = _meter.CreateCounter<long>("brickfall.analytics.batches_refused", "{batch}", "Analytics batches refused, per reason.");
        _storeWriteLatency = _meter.CreateHistogram<double>("brickfall.analytics.store_write_latency", "s", "Time to write one batch to the store.");
    }

    public void BytesSent(string route, long bytes)
    {
        if (bytes > 0) _bytesSent.Add(bytes, new KeyValuePair<string, object?>("http.route", route));
    }

    public void EventsIngested(long count) => _eventsIngested.Add(count);

    public void BatchRefused(string reason) => _batchesRefused.Add(1, new KeyValuePair<string, object?>("reason", reason));

    public void StoreWrite(TimeSpan took) => _storeWriteLatency.Record(took.TotalSeconds);

    /// <summary>Times a store write from here to <see cref="IDisposable.Dispose"/>: <c>using (metrics.TimeStoreWrite()) …</c>.</summary>
    public IDisposable TimeStoreWrite() => new StoreWriteTimer(this, Stopwatch.GetTimestamp());

    public void Dispose() => _meter.Dispose();

    private sealed class StoreWriteTimer(ServicesMetrics metrics, long start) : IDisposable
    {
        public void Dispose() => metrics.StoreWrite(Stopwatch.GetElapsedTime(start));
    }
}
