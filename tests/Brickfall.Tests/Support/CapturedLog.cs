/*
 * Collects log lines in memory for tests. Configure adds this object as a provider to a logging
 * builder, each logger it creates writes to the one shared queue, and Has searches that queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Brickfall.Tests.Support;

/// <summary>Keeps the services' log lines (level and text) so a test can look for the line a fault should leave.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Concurrent because a server may log from several threads while the test reads.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Text)> Lines { get; } = new();

    public void Configure(ILoggingBuilder builder) => builder.AddProvider(this);

    public bool Has(LogLevel level, string part) => Lines.Any(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Stores the finished text with its placeholders filled in; the category and the exception
        /// object are not kept.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
