using System.Globalization;
using Brickfall.Runtime;
using Brickfall.Services;

namespace Brickfall.Startup;

/// <summary>
/// The loopback port of the embedded server, kept from one run to the next in the data folder. Cached pictures are
/// named after their full URL, so a server that moved to another port each run would make every launch download
/// the whole catalogue again.
/// </summary>
public static class EmbeddedServicesPort
{
    public const string FileName = "services_port.txt";

    /// <summary>The port of the last run when it is free again, else a free one; remembered for the next run.</summary>
    public static int Choose()
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        if (Read(path) is { } last && ServicesServer.IsLoopbackPortFree(last)) return last;
        var port = ServicesServer.FreeLoopbackPort();
        try
        {
            File.WriteAllText(path, port.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Services: cannot remember the embedded server's port in {path}: {e.Message}");
        }
        return port;
    }

    private static int? Read(string path)
    {
        try
        {
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) ? port : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
