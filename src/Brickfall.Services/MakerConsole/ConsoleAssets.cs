using System.Resources;

namespace Brickfall.Services.MakerConsole;

/// <summary>The console's page, script, styles and chart library, built into the server and held in memory.</summary>
internal sealed class ConsoleAssets
{
    private const string Prefix = "console/";
    private readonly Dictionary<string, (byte[] Bytes, string Type)> _files = new(StringComparer.Ordinal);

    public ConsoleAssets()
    {
        var assembly = typeof(ConsoleAssets).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var relative = name[Prefix.Length..].Replace('\\', '/');
            _files[relative] = (copy.ToArray(), TypeOf(relative));
        }
    }

    public bool TryGet(string name, out byte[] bytes, out string type)
    {
        var found = _files.TryGetValue(name, out var file);
        (bytes, type) = found ? file : ([], "");
        return found;
    }

    public string Text(string name) =>
        TryGet(name, out var bytes, out _) ? System.Text.Encoding.UTF8.GetString(bytes) : throw new MissingManifestResourceException(name);

    private static string TypeOf(string name) => Path.GetExtension(name) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".js" => "text/javascript; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".svg" => "image/svg+xml",
        _ => "text/plain; charset=utf-8",
    };
}
