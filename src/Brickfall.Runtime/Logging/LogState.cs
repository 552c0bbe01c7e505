namespace Brickfall.Runtime;

/// <summary>The log of one run: where it writes, what it echoes, who listens. Also the lock its writes take.</summary>
internal sealed class LogState
{
    public RotatingLogFile? File;
    public long MaxFileBytes = Debug.DefaultMaxFileBytes;
    public byte[] LineBuffer = new byte[512];
    public char[] CharBuffer = new char[256];
    public volatile bool EchoToConsole = true;
    public volatile LogLevel ConsoleLevel = LogLevel.Info;
    public readonly RepeatedLines Repeats = new();
    public DateTime Now;
    public Action<LogLevel, string>? MessageLogged;
}
