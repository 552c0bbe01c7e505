using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Services;
using Brickfall.Services.Faults;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// The real services server on a loopback port chosen by the system, serving a copy of the demo content that a test
/// may change, with the game pointed at it; a fresh engine whose frames wait for transfers in flight, and a data
/// folder of its own. <see cref="Restart"/> launches the app again on the same data folder and server.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    private readonly TestRun _run = new("ServicesFixture");
    private readonly TempDirectory _content = new();
    private readonly TempDirectory _data = new();
    private readonly EngineTestScope _scope;

    public ServicesFixture()
    {
        CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        Server = ServicesServer.StartAsync(new ServicesOptions { ContentFolder = _content.Path }).GetAwaiter().GetResult();
        Application.PersistentDataPath = _data.Path;
        ServicesSettings.Use(Server.BaseUrl, "test");
        RemoteSettings.Reset();
        _scope = new EngineTestScope();
        Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
    }

    public ServicesServer Server { get; }
    public FaultTable Faults => Server.Faults;
    public TestEngine Test => _scope.Test;
    public Engine Engine => _scope.Engine;
    public string DataPath => _data.Path;

    public string Url(string path) => Server.BaseUrl + path;

    /// <summary>Replaces a file of the served content, e.g. "watch/cat.json".</summary>
    public void SetContent(string relative, string text) => File.WriteAllText(Path.Combine(_content.Path, relative), text);

    /// <summary>Replaces a file of the served content with bytes, e.g. a picture.</summary>
    public void SetContent(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(_content.Path, relative), bytes);

    public IEnumerable<string> LogAt(LogLevel level) => _scope.LogAt(level);

    public int Logged(string line) => Test.Log.Count(l => l.Message == line);

    public int LoggedStartingWith(string start) => Test.Log.Count(l => l.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Requests the server saw whose path starts with <paramref name="path"/>.</summary>
    public int RequestsTo(string path) => Server.Requests.Count(r => r.StartsWith(path, StringComparison.Ordinal));

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>.</summary>
    public void FramesUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Test.Frame();
    }

    /// <summary>Waits for background work of the game (a disk write) to end.</summary>
    public static void Finish(Task work) => Assert.True(work.Wait(TimeSpan.FromSeconds(5)), "background work did not end within 5 s");

    public void Restart()
    {
        RemoteSettings.Reset();
        _scope.Restart();
        Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
    }

    public void Dispose()
    {
        _scope.Dispose();
        RemoteSettings.Reset();
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        Application.PersistentDataPath = Application.DefaultDataPath();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
        _data.Dispose();
        _run.Dispose();
    }

    /// <summary>A fresh folder holding a copy of the demo content, for a test that starts a server of its own.</summary>
    internal static TempDirectory DemoContentCopy()
    {
        var folder = new TempDirectory();
        CopyFolder(ServicesOptions.DefaultContentFolder, folder.Path);
        return folder;
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
