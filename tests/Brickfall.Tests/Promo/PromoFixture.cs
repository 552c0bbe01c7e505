using System.Text.Json;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Startup;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

/// <summary>
/// The phone profile in the scope's own data folder, with the UI root on a canvas, the game's templates, the remote gate
/// open and the catalogue fed by a <see cref="FixtureFetcher"/>, or by the game's download queue from a
/// <see cref="CatalogueServer"/>. Store links open the emulated phone's store.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    private readonly TestRun _run = new("PromoFixture");
    public const string Server = "http://assets.example.com";
    public const string ConfPath = "/remote_config/conf/normal.conf";
    public const string ConfUrl = Server + ConfPath;
    public const string IconBase = Server + "/remote_config/icon/";
    public const string PicBase = Server + "/remote_config/pic/";

    private readonly AppPlatform _platform = Application.Platform;
    private readonly IUrlOpener _opener = Application.UrlOpener;

    private readonly CatalogueServer? _server;

    public PromoFixture(params string[] installedBefore) : this(null, installedBefore) { }

    /// <summary>With <paramref name="server"/>, the own network's start-up reads the catalogue from it, as a normal run does.</summary>
    public PromoFixture(CatalogueServer? server, params string[] installedBefore)
    {
        _server = server;
        Application.Platform = AppPlatform.Phone;
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
        Application.UrlOpener = new PhoneUrlOpener(Urls);
        Scope = new EngineTestScope();
        // The scope has its own data folder; the phone's installed list lives there.
        if (installedBefore.Length > 0) File.WriteAllLines(EmulatedPhone.InstalledPackagesFilePath, installedBefore);
        Start();
    }

    public EngineTestScope Scope { get; private set; }
    internal FixtureFetcher Fetcher { get; private set; } = new();
    public RecordingOpener Urls { get; } = new();
    public UIControl Root { get; private set; } = null!;
    public Transform Canvas { get; private set; } = null!;
    public ScriptedInput Input => Scope.Test.Input;
    public SelfAd Catalogue => SelfAd.Instance!;
    public AdRewardBoard Board => AdRewardBoard.Instance!;
    public int Coins => Brickfall.Save.DataUser.Instance!.dataUserSave.coins;
    public IEnumerable<string> Log => Scope.Test.Log.Select(l => l.Message);

    public void Frames(int n) => Scope.Test.Frames(n);
    public void RunFor(double seconds) => Scope.Test.RunFor(seconds);

    /// <summary>Quits and launches again on the same preferences and data folder.</summary>
    public void Relaunch()
    {
        UIControl.gUIControl = null;
        Scope.Restart();
        Tavrik.Utils.allInstalledPackages.Clear();
        Fetcher = new FixtureFetcher();
        Start();
    }

    private void Start()
    {
        var templates = Scope.Engine.Templates;
        GameTemplates.Register(templates);
        TipTemplates.Register(templates);
        new GameObject("cam").AddComponent<Camera>();
        // Built the way the main scene is: the root's creation hooks run once its canvas is wired.
        using (Scope.Engine.BeginBuild())
        {
            var canvasObject = new GameObject("Canvas", rect: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            Root = canvasObject.AddComponent<UIControl>();
            Root.canvas = canvas;
            Canvas = canvasObject.Transform;
        }
        // The gate answered "not blocked" and the online parameters switch the own network on.
        RemoteSettings.Apply(new Dictionary<string, string> { ["ad_provider"] = "own=1" }, "test");
        var gate = WatchDog.Instance!;
        gate.isDog = false;
        gate.isInit = true;
        if (_server is null) SelfAd.Instance!.fetcher = Fetcher;
        else Scope.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        Brickfall.Ads.AdLogicManager.Instance!.OnCheckDogCompleted();
        Frames(1);
        RunFor(0.2);
    }

    /// <summary>Serves <paramref name="catalogue"/> with every picture it names, and reads it to the end with its board.</summary>
    public void ReadCatalogue(string catalogue, bool withPictures = true)
    {
        Fetcher.Texts[ConfUrl] = catalogue;
        if (withPictures) ServePictures(catalogue);
        Catalogue.Init(ConfUrl, IconBase, PicBase);
        Fetcher.DeliverAll();
        RunFor(1);
        Fetcher.DeliverAll();
        RunFor(1);
    }

    /// <summary>Runs until the download queue has nothing left to fetch and the board is built (at most a minute of game time).</summary>
    public void Settle()
    {
        var queue = AssetDownloader.Instance!;
        for (var i = 0; i < 3600 && (queue.isRunning || queue.taskList.Count > 0 || Catalogue.mConfUrl.Length == 0); i++) Frames(1);
        RunFor(1);
    }

    public void ServePictures(string catalogue) => ServePictures(Fetcher, catalogue);

    /// <summary>Puts a small picture behind every icon and promotion picture the catalogue names.</summary>
    internal static void ServePictures(FixtureFetcher fetcher, string catalogue)
    {
        using var doc = JsonDocument.Parse(catalogue);
        foreach (var icon in doc.RootElement.GetProperty("icon").EnumerateArray())
            fetcher.Files[IconBase + icon.GetString()!.Split(',')[0]] = TestPng.Make(8, 8, 200, 60, 60);
        foreach (var app in doc.RootElement.GetProperty("app").EnumerateArray())
            foreach (var pic in app.GetProperty("portrait_pic").EnumerateArray())
                fetcher.Files[PicBase + pic.GetString()!.Split(',')[0]] = TestPng.Make(9, 16, 60, 60, 200);
    }

    /// <summary>A catalogue of the given apps, each with an icon "{id}.png" and a picture "{id}-pic.png", reward 5.</summary>
    public static string CatalogueOf(params string[] ids) => CatalogueShowing("true", ids);

    public static string CatalogueShowing(string show, params string[] ids) => CatalogueRewarding(5, show, ids);

    /// <summary>A catalogue like <see cref="CatalogueOf"/> whose apps each pay <paramref name="reward"/> coins.</summary>
    public static string CatalogueRewarding(int reward, string show, params string[] ids) => JsonSerializer.Serialize(new
    {
        show,
        icon = ids.Select(id => $"{id}.png,1,{id}").ToArray(),
        app = ids.Select(id => new
        {
            portrait_pic = new[] { id + "-pic.png" },
            lanscape_pic = Array.Empty<string>(),
            url = "market://details?id=" + id,
            priority = 1,
            id,
            title = "Game " + id,
            desc = "About " + id,
            reward,
        }).ToArray(),
    });

    public UIMore OpenMore()
    {
        Root.ShowMore();
        RunFor(0.6);
        return Root.uiMore!;
    }

    /// <summary>Taps the middle of <paramref name="target"/> and lets what it started finish.</summary>
    public void Tap(Transform target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        Input.Tap(screen.X, screen.Y);
        Frames(2);
        RunFor(0.6);
    }

    public void Tap(Component under, string name) => Tap(ScreenTaps.FindNamed(under.Transform, name) ?? throw new InvalidOperationException("no " + name));

    public void Dispose()
    {
        UIControl.gUIControl = null;
        Scope.Dispose();
        RemoteSettings.Reset();
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
        Application.Platform = _platform;
        Application.UrlOpener = _opener;
        _run.Dispose();
    }

    public sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(string url) => Opened.Add(url);
    }
}
