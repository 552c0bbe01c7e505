using System.Text.Json;
using Brickfall.Platform;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Promo;

/// <summary>
/// The real services server on a loopback port chosen by the system, serving a catalogue a test writes (or the demo
/// content), with the game's services pointed at it. It outlives relaunches of the fixture that uses it.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    private readonly TestRun _run = new("CatalogueServer");
    private readonly TempDirectory _content = new();
    private readonly ServicesServer _server;

    public CatalogueServer(bool demoContent = false)
    {
        if (demoContent) ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        foreach (var folder in new[] { "conf", "icon", "pic" }) Directory.CreateDirectory(Path.Combine(_content.Path, "remote_config", folder));
        _server = ServicesServer.StartAsync(new ServicesOptions { ContentFolder = _content.Path }).GetAwaiter().GetResult();
        ServicesSettings.Use(_server.BaseUrl, "test");
    }

    public string BaseUrl => _server.BaseUrl;

    /// <summary>Requests the server saw for exactly this path.</summary>
    public int RequestsFor(string path) => _server.Requests.Count(r => r == path);

    public int RequestsUnder(string path) => _server.Requests.Count(r => r.StartsWith(path, StringComparison.Ordinal));

    /// <summary>Serves <paramref name="catalogue"/> as the catalogue, with every picture it names unless told otherwise.</summary>
    public void Serve(string catalogue, bool withPictures = true)
    {
        File.WriteAllText(Path.Combine(_content.Path, "remote_config", "conf", "normal.conf"), catalogue);
        if (!withPictures) return;
        using var doc = JsonDocument.Parse(catalogue);
        foreach (var icon in doc.RootElement.GetProperty("icon").EnumerateArray())
            Write("icon", icon.GetString()!, TestPng.Make(8, 8, 200, 60, 60));
        foreach (var app in doc.RootElement.GetProperty("app").EnumerateArray())
            foreach (var pic in app.GetProperty("portrait_pic").EnumerateArray())
                Write("pic", pic.GetString()!, TestPng.Make(9, 16, 60, 60, 200));
    }

    private void Write(string folder, string entry, byte[] png) =>
        File.WriteAllBytes(Path.Combine(_content.Path, "remote_config", folder, entry.Split(',')[0]), png);

    public void Dispose()
    {
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
        _run.Dispose();
    }
}
