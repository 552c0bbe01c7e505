/*
 * Listens to Debug.MessageLogged from construction until Dispose and queues each message with its
 * level, for tests to search through About.
 */
using System.Collections.Concurrent;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Storage;

/// <summary>Records every logged message while alive. Other tests log concurrently, so filter by content.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();

    private readonly TestRun _run = new("LogCapture");

    public LogCapture() => Debug.MessageLogged += OnMessage;

    /// <summary>
    /// The match is case-sensitive, and the result is a copy: messages logged later need a new
    /// call.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> About(string text) =>
        [.. _messages.Where(m => m.Message.Contains(text, StringComparison.Ordinal))];

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this object alive and recording.
        Debug.MessageLogged -= OnMessage;
        _run.Dispose();
    }

    private void OnMessage(LogLevel level, string message) => _messages.Enqueue((level, message));
}
