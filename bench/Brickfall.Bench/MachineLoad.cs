namespace Brickfall.Bench;

/// <summary>The machine's load average, printed with the figures since other work on the machine moves them.</summary>
internal static class MachineLoad
{
    public static string Line(string when)
    {
        string load = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        return $"load {when} loadavg={load.Replace(' ', '/')} cores={Environment.ProcessorCount}";
    }
}
