using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>The emulated phone's list of installed apps. Our own app is always installed, listed first.</summary>
internal static class InstalledPackagesFile
{
    public static List<string> Read(string path)
    {
        var packages = new List<string> { Application.Identifier };
        if (!File.Exists(path)) return packages;
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                var name = line.Trim();
                if (name.Length > 0 && !packages.Contains(name)) packages.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Phone: cannot read {path}: {e.Message}");
        }
        return packages;
    }

    /// <summary>Adds <paramref name="name"/> on a line of its own unless it is listed already.</summary>
    public static void Add(string path, string name)
    {
        if (Read(path).Contains(name)) return;
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        var separator = text.Length == 0 || text.EndsWith('\n') ? "" : "\n";
        File.WriteAllText(path, text + separator + name + "\n");
    }
}
