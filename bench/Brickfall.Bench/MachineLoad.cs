namespace Brickfall.Bench;

/// <summary>The machine's load average, printed with the figures since other work on the machine moves them.</summary>
internal static class MachineLoad
{
    public static string Line(string when) => $"load {when} loadavg={Average()} cores={Environment.ProcessorCount}";

    /// <summary>The 1, 5 and 15 minute averages as "a/b/c".</summary>
    public static string Average() =>
        File.Exists("/proc/loadavg") ? string.Join('/', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
