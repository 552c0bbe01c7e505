using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// The real services server on a loopback port with the given gate reply, the game pointed at it and the engine's
/// frames waiting for transfers, for fixtures that bring their own engine.
/// </summary>
public sealed class GateServer : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly ServicesServer _server;

    public GateServer(Engine engine, string reply)
    {
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        File.WriteAllText(Path.Combine(_content.Path, "watch", "cat.json"), reply);
        _server = ServicesServer.StartAsync(new ServicesOptions { ContentFolder = _content.Path }).GetAwaiter().GetResult();
        ServicesSettings.Use(_server.BaseUrl, "test");
        engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
    }

    public static string Reply(bool isDog, bool isTeu = false) => $"{{\"is_hit\":{(isDog ? 1 : 0)},\"is_teu\":{(isTeu ? 1 : 0)}}}";

    public void Dispose()
    {
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
    }
}
