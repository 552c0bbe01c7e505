using Brickfall.Runtime;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Brickfall.Startup;

/// <summary>
/// Puts the embedded services' own warnings and errors (a refused batch, a store that did not open) in the game's
/// log, beside the game's lines; the web server's routine lines stay out. The server's request threads do not carry
/// the run that started it, so the lines are written in the run current when the bridge was made.
/// </summary>
public sealed class ServicesLogBridge : ILoggerProvider
{
    public static void Configure(ILoggingBuilder builder) => builder.AddProvider(new ServicesLogBridge());

    private readonly RunContext _run = RunContext.Current;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName.StartsWith("Brickfall.", StringComparison.Ordinal), _run);

    public void Dispose()
    {
    }

    private sealed class Logger(bool ours, RunContext run) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => ours && logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = "Services: " + formatter(state, exception);
            run.Run(() =>
            {
                if (logLevel >= LogLevel.Error) Debug.LogError(line);
                else Debug.LogWarning(line);
            });
        }
    }
}
