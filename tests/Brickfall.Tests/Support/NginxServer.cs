using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// Debian's nginx serving a content folder at the services' paths with the configuration the bench uses
/// (bench/services-nginx.conf.in, copied beside the tests), one worker, its pid and logs in a folder of its own.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    public const string Program = "/usr/sbin/nginx";

    private readonly TempDirectory _prefix = new();
    private readonly LoopbackProgram _nginx;

    public NginxServer(string contentRoot)
    {
        var port = ServicesServer.FreeLoopbackPort();
        var template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "services-nginx.conf.in"));
        var config = _prefix.File("nginx.conf");
        File.WriteAllText(config, template.Replace("@PORT@", port.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@ROOT@", contentRoot).Replace("@PREFIX@", _prefix.Path).Replace("@WORKERS@", "1"));
        _nginx = new LoopbackProgram(Program,
            ["-p", _prefix.Path, "-c", config, "-e", _prefix.File("error.log"), "-g", $"daemon off; pid {_prefix.File("nginx.pid")};"]);
        BaseUrl = $"http://127.0.0.1:{port}";
        _nginx.WaitUntilAnswering(BaseUrl + "/watch/cat.php");
    }

    public string BaseUrl { get; }

    public void Dispose()
    {
        _nginx.Dispose();
        _prefix.Dispose();
    }
}
