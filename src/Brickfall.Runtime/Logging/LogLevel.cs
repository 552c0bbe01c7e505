namespace Brickfall.Runtime;

/// <summary>Severity of a logged message.</summary>
public enum LogLevel
{
    /// <summary>Ordinary information.</summary>
    Info,

    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}
