namespace Brickfall.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>Temporary log until the file-backed one lands.</summary>
public static class Debug
{
    public static event Action<LogLevel, string>? MessageLogged;
    public static bool EchoToConsole { get; set; } = true;
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);
    private static void Write(LogLevel level, string message)
    {
        if (EchoToConsole) Console.WriteLine($"[{level}] {message}");
        MessageLogged?.Invoke(level, message);
    }
}
