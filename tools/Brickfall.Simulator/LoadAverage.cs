namespace Brickfall.Simulator;

/// <summary>The machine's load average over 1, 5 and 15 minutes, to print beside the figures of a shared machine.</summary>
public static class LoadAverage
{
    public static string Read()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
