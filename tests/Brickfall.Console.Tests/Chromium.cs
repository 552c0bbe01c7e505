namespace Brickfall.Console.Tests;

/// <summary>Where the machine's own chromium is: BRICKFALL_CHROMIUM, else the first chromium on PATH.</summary>
internal static class Chromium
{
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("BRICKFALL_CHROMIUM") is { Length: > 0 } set && File.Exists(set)) return set;
        return (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(dir => new[] { Path.Combine(dir, "chromium"), Path.Combine(dir, "chromium-browser") })
            .FirstOrDefault(File.Exists);
    }
}

/// <summary>A test that needs a real browser: reported as skipped, with the reason, where chromium is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Find() is null) Skip = "chromium is not on PATH (install Debian's chromium package, or set BRICKFALL_CHROMIUM)";
    }
}
