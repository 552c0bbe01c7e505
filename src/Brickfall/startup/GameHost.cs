using System.Runtime.InteropServices;
using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.Analytics;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Window;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brickfall.Startup;

/// <summary>
/// Starts the game the command line asks for: data folder, log, preferences, engine, then the window (or nothing,
/// headless), sound, the game itself, and the frame loop; and shuts it all down in reverse order.
/// </summary>
public sealed class GameHost
{
    /// <summary>The window's size when it opens: a portrait phone screen at three quarters of the device's pixels.</summary>
    public const int WindowWidth = 540, WindowHeight = 960;

    /// <summary>The settings file's key for the seconds between two sends of the analytics outbox.</summary>
    public const string AnalyticsSendSecondsKey = "analytics_send_seconds";

    private readonly CommandLineOptions _options;
    private readonly StartupTimes _startupTimes = StartupTimes.ForThisProcess();
    private readonly Action<Engine> _startGame;
    private readonly Action<Engine, DrawList> _collect;
    private volatile bool _stopRequested;
    private readonly ManualResetEventSlim _loopEnded = new();
    private int _stopWatchStarted;
    private RunContext? _run;
    private StartTimeClock.Scope? _clock;

    /// <summary>How long a stop signal may wait for the frame loop before the game saves and exits from the signal thread.</summary>
    internal TimeSpan StopGrace { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Ends the process after a stop the frame loop did not reach in time; tests replace it.</summary>
    internal Action<int> ExitProcess { get; set; } = Environment.Exit;

    /// <summary>
    /// A host for one run. <paramref name="startGame"/> builds the game once the engine and its backends exist;
    /// <paramref name="collect"/> turns the scenes into each frame's draw list.
    /// </summary>
    public GameHost(CommandLineOptions options, Action<Engine>? startGame = null, Action<Engine, DrawList>? collect = null)
    {
        _options = options;
        _startGame = startGame ?? (e =>
        {
            Boot.Start(e, options);
            if (options.AdDemo is { } demo) AdSdk.Instance?.otherBanners.Add(new OtherBanner(AdNetworkDemo.Start(demo)));
        });
        _collect = collect ?? SceneDrawer.Collect;
    }

    /// <summary>How long a headless frame waits for network transfers before it lets the clock move on.</summary>
    public static readonly TimeSpan HeadlessTransferWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Where the run's own lines go (start-up failures, the autoplay summary); null is the console. A tool that plays
    /// many runs side by side in one process gives each its own.
    /// </summary>
    public TextWriter? Output { get; init; }

    /// <summary>Whether SIGINT, SIGTERM and SIGHUP stop this run; a tool playing many runs in one process handles them itself.</summary>
    public bool ListensForStopSignals { get; init; } = true;

    /// <summary>
    /// A headless run nobody bounded (no autoplay, turns or frame count) plays on in real time, at the game's frame
    /// rate; autoplay and bounded runs go as fast as the machine lets them.
    /// </summary>
    private bool IsPacedHeadless => _options.Headless && !_options.Autoplay && _options.Turns is null && _options.Frames is null;

    private TextWriter Out => Output ?? Console.Out;
    private TextWriter Errors => Output ?? Console.Error;

    /// <summary>The sound output of the running game, available to <c>startGame</c>.</summary>
    public IAudioDevice? Audio { get; private set; }

    /// <summary>Runs the game to the end; returns the process exit code.</summary>
    public int Run() => RunAsync(yieldsWhileTransfersRun: false).GetAwaiter().GetResult();

    /// <summary>
    /// Runs the game to the end as <see cref="Run"/> does, except that a headless frame waiting for its network
    /// transfers gives its thread back meanwhile (see <see cref="Engine.WaitForTransfersAsync"/>): a tool playing many
    /// runs side by side keeps its threads busy with the runs that can go on. The run plays the same either way.
    /// </summary>
    public Task<int> RunAsync() => RunAsync(yieldsWhileTransfersRun: true);

    private async Task<int> RunAsync(bool yieldsWhileTransfersRun)
    {
        // Everything process-wide this run sets lives in its own context and is gone when the run ends; what must
        // be closed (analytics, preferences, the log file) is closed by the scope, last opened first.
        using var run = new RunScope("game");
        if (!_options.Headless)
        {
            // The fonts' glyphs are drawn on workers from the first moment, so the window, once open, only uploads
            // them; and the methods are compiled meanwhile, the engine's first, as the first frames need them.
            GameWindow.PrepareFonts(FontDirectory);
            JitWarmUp.Start(typeof(Engine).Assembly, typeof(GameHost).Assembly, typeof(Phone.EmulatedPhone).Assembly);
        }
        _run = run.Context;
        // Resolved here, before anything can change the working directory (opening the window does, for a moment).
        var dataFolder = AbsoluteDataFolder(_options.DataDirectory);
        if (_options.Headless) return StartHost(dataFolder) ?? await RunEngineAsync(engine => RunHeadlessAsync(engine, yieldsWhileTransfersRun));

        if (DisplayProbe.MissingDisplayReason() is { } noDisplay)
        {
            if (PrepareFolderAndLog(dataFolder, out _) is { } failed) return failed;
            // On the console once (its own line), and in the log for whoever reads it later.
            Errors.WriteLine($"Brickfall: {noDisplay}");
            var echo = Debug.EchoToConsole;
            Debug.EchoToConsole = false;
            Debug.LogError(noDisplay);
            Debug.EchoToConsole = echo;
            return 1;
        }
        // The native window and its GL context are the slowest part of a start: the data folder, the log, the
        // preferences, the services and analytics get ready on a worker meanwhile, and the window waits for them only
        // to learn where it goes. Nothing of the game runs before both are done.
        var host = Task.Run(() => StartHost(dataFolder));
        return RunWindowed(host);
    }

    private static string? AbsoluteDataFolder(string? requested) =>
        requested is null || Path.IsPathRooted(requested) ? requested : Path.Combine(Directory.GetCurrentDirectory(), requested);

    /// <summary>Everything the game needs before it starts, but the window; null when ready, else the exit code.</summary>
    private int? StartHost(string? requestedDataFolder)
    {
        if (PrepareFolderAndLog(requestedDataFolder, out var dataDirectory) is { } failed) return failed;
        if (_options.RunTag is { } runTag) Debug.Log($"Run tag: {runTag}");
        try
        {
            var prefs = new PreferencesStore(dataDirectory);
            PlayerPrefs.Use(prefs);
            RunContext.OnTeardown(prefs.Dispose);
        }
        catch (PrefsUnreadableException e)
        {
            Errors.WriteLine($"Brickfall: {e.Message}");
            Debug.LogError(e.Message);
            return 1;
        }
        LeftoverFiles.Sweep(dataDirectory, System.Diagnostics.Process.GetCurrentProcess().StartTime);
        // SIGHUP is a closed terminal: the player's game is saved as on any other stop.
        if (ListensForStopSignals)
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
                RunContext.OnTeardown(PosixSignalRegistration.Create(signal, OnStopSignal).Dispose);
        _clock = StartTimeClock.Use(_options.StartTime);
        RunContext.OnTeardown(_clock.Dispose);
        var services = EmbeddedServices.Start(_options.Services);
        RunContext.OnTeardown(services.Dispose);
        // What a run that plays on for the maker prints (the window, or a paced headless run): where the services it
        // started answer and where their console is.
        if ((!_options.Headless || IsPacedHeadless) && services.IsEmbedded)
        {
            Out.WriteLine($"Brickfall: the services are at {ServicesSettings.BaseUrl}");
            Out.WriteLine($"Brickfall: the maker's console is at {ServicesSettings.BaseUrl}/console");
        }
        UseAdServer(dataDirectory);
        StartAnalytics(dataDirectory);
        StartupTrace.Mark("services and analytics started");
        return null;
    }

    /// <summary>The data folder made usable and taken, the run's paths set and its log opened; null when done, else the exit code.</summary>
    private int? PrepareFolderAndLog(string? requested, out string dataDirectory)
    {
        if (!DataFolder.TryPrepare(requested, out dataDirectory, out var problem))
        {
            Errors.WriteLine($"Brickfall: {problem}");
            return 1;
        }
        if (!DataFolderLock.TryTake(dataDirectory, out var folderLock, out var held))
        {
            Errors.WriteLine($"Brickfall: {held}");
            return 1;
        }
        RunContext.OnTeardown(folderLock!.Dispose);

        Application.PersistentDataPath = dataDirectory;
        Application.Platform = _options.Profile;
        Debug.ConsoleLevel = _options.Verbose ? LogLevel.Info : LogLevel.Warning;
        // Runs side by side share the console: their logs stay in their own files.
        if (Output is not null) Debug.EchoToConsole = false;
        if (_options.Profile == AppPlatform.Phone) Application.UrlOpener = new PhoneUrlOpener(Application.UrlOpener);
        Debug.Configure(dataDirectory);
        RunContext.OnTeardown(() => Debug.Configure(null));
        StartupTrace.Mark("log open");
        return null;
    }

    /// <summary>Makes the engine of this run and plays it with <paramref name="play"/>; an error ends the run with code 1.</summary>
    private int RunEngine(Func<Engine, int> play) => RunEngineAsync(engine => Task.FromResult(play(engine))).GetAwaiter().GetResult();

    private async Task<int> RunEngineAsync(Func<Engine, Task<int>> play)
    {
        try
        {
            var engine = new Engine(_options.Headless ? new SimulatedClock() : new RealClock());
            _clock!.Follow(engine);
            if (_options.Headless) engine.TransferWaitDeadline = HeadlessTransferWait;
            if (_options.Seed is { } seed) EngineRandom.InitState(seed);
            return await play(engine);
        }
        catch (Exception e)
        {
            Debug.LogError($"The game stopped on an error: {e}");
            return 1;
        }
    }

    /// <summary>On the phone with the services on, the sandbox ad networks ask the services' ad server for their ads.</summary>
    private void UseAdServer(string dataDirectory)
    {
        if (_options.Profile != AppPlatform.Phone || ServicesSettings.BaseUrl.Length == 0) return;
        AdSandbox.FillSource = new HttpAdFillSource(ServicesSettings.AdsUrl,
            Path.Combine(dataDirectory, HttpAdFillSource.CacheFolderName), ServicesSettings.ReadyFor);
    }

    /// <summary>On the phone, its analytics SDK keeps every event in the data folder's outbox and sends it to the services.</summary>
    private void StartAnalytics(string dataDirectory)
    {
        if (_options.Profile != AppPlatform.Phone) return;
        var url = ServicesSettings.AnalyticsBatchUrl;
        RunContext.OnTeardown(() => DeviceAnalytics.Stop());
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(dataDirectory)
        {
            BatchUrl = url,
            Ready = url.Length > 0 ? ServicesSettings.ReadyFor(url) : null,
            RunTag = _options.RunTag ?? "",
            SendInterval = AnalyticsSendInterval(),
            GameVersion = GameVersion.Text,
            Profile = Brickfall.Runtime.Analytics.EventFields.Profiles.Phone,
            IdSeed = _options.Seed,
        });
    }

    // "analytics_send_seconds" in the settings file shortens or lengthens the pause between sends.
    private static TimeSpan AnalyticsSendInterval()
    {
        var text = SettingsFile.Get(AnalyticsSendSecondsKey);
        if (text is null) return DeviceAnalytics.DefaultSendInterval;
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds is >= 0.05 and <= 3600)
            return TimeSpan.FromSeconds(seconds);
        Debug.LogWarning($"{SettingsFile.FileName}: \"{AnalyticsSendSecondsKey}\" wants seconds between 0.05 and 3600, not '{text}'; sending every {DeviceAnalytics.DefaultSendInterval.TotalSeconds:0} s");
        return DeviceAnalytics.DefaultSendInterval;
    }

    private async Task<int> RunHeadlessAsync(Engine engine, bool yieldsWhileTransfersRun)
    {
        var audio = new SilentAudioDevice();
        Audio = audio;
        engine.AudioDevice = audio;
        try
        {
            _startGame(engine);
            var watch = Stopwatch.StartNew();
            var pacer = IsPacedHeadless ? new FramePacer() : null;
            while (!ShouldStop(engine))
            {
                if (yieldsWhileTransfersRun && engine.HasTransfersToWaitFor) await engine.WaitForTransfersAsync();
                engine.Frame();
                pacer?.FrameEnded(engine.TargetFrameRate);
            }

            LogRate(engine, watch);
            Boot.Finish(engine, _options, Out);
            return 0;
        }
        finally
        {
            engine.Dispose();
        }
    }

    private int RunWindowed(Task<int?> host)
    {
        var settings = new WindowSettings(Application.ProductName, WindowWidth, WindowHeight, FontDirectory,
            _options.ScreenshotPath, _options.ScreenshotFrame ?? CommandLine.DefaultScreenshotFrame,
            IconDirectory: Path.Combine(Application.StreamingAssetsPath, "Icons"));
        GameWindow window;
        try
        {
            window = GameWindow.OpenHidden(settings, _collect);
        }
        catch (Exception e)
        {
            // Reported once the log is open, which the worker is doing meanwhile.
            if (host.GetAwaiter().GetResult() is { } failed) return failed;
            Debug.LogError($"The game stopped on an error: {e}");
            return 1;
        }
        using (window)
        {
            // A start that cannot go on (the data folder in use, unreadable preferences) closes the window unseen.
            if (host.GetAwaiter().GetResult() is { } failed) return failed;
            window.Show(WindowPlacementSetting.Load());
            return RunEngine(engine => RunInWindow(engine, window, settings));
        }
    }

    private int RunInWindow(Engine engine, GameWindow window, WindowSettings settings)
    {
        // The sound device opens on a worker while the loading scene counts (finding no device, or watching a new one
        // keep time, takes a while); the game gets it before the main scene, the first to play a sound, is built.
        var audioOpening = Task.Run(() => new RaylibAudioDevice());
        window.Attach(engine);
        DisplayControl.Current = new WindowDisplayControl(window);
        try
        {
            _startGame(engine);
            StartupTrace.Mark("game started");
            var watch = Stopwatch.StartNew();
            var allocation = new FrameAllocationMeter();
            while (!ShouldStop(engine) && !window.CloseRequested)
            {
                if (engine.AudioDevice is null && (audioOpening.IsCompleted || engine.SceneManager.IsLoading)) UseAudio(engine, audioOpening.Result);
                engine.Frame();
                window.Present(engine);
                if (engine.FrameCount == 1) StartupTrace.Mark("first frame");
                _startupTimes.FrameShown(engine.SceneManager.ActiveScene.Name == UI.UILoadingScene.MainSceneName, DateTime.UtcNow);
                allocation.FrameEnded();
            }

            LogRate(engine, watch);
            if (allocation.BytesPerFrame is { } bytes)
                Debug.Log($"Window frames allocated {bytes:F0} B per frame over the last {allocation.MeasuredFrames} frames.");
            Boot.Finish(engine, _options, Out);
        }
        finally
        {
            WindowPlacementSetting.Save(window.Placement);
            engine.Dispose();
            (Audio as IDisposable ?? (audioOpening.IsCompletedSuccessfully ? audioOpening.Result : null))?.Dispose();
        }

        if (settings.ScreenshotPath is null || window.ScreenshotWritten) return 0;
        Debug.LogError($"The run ended before frame {settings.ScreenshotFrame}, so no screenshot was written.");
        return 1;
    }

    private static string FontDirectory => Path.Combine(Application.StreamingAssetsPath, "Fonts");

    private void UseAudio(Engine engine, IAudioDevice audio)
    {
        Audio = audio;
        engine.AudioDevice = audio;
    }

    private bool ShouldStop(Engine engine)
    {
        if (!_stopRequested && !engine.QuitRequested && !(_options.Frames is { } frames && engine.FrameCount >= frames)) return false;
        _loopEnded.Set();
        return true;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestStop(context.Signal.ToString());
    }

    /// <summary>
    /// Asks the frame loop to stop after the current frame. If that frame is still running after <see cref="StopGrace"/>
    /// (a long frame), the preferences are saved from here and the process exits, so a stop is never ignored.
    /// </summary>
    internal void RequestStop(string signal)
    {
        _stopRequested = true;
        if (Interlocked.Exchange(ref _stopWatchStarted, 1) != 0) return;
        // Signals and callers arrive on threads outside the run; the watch saves the run's preferences, so it runs in it.
        var run = _run ?? RunContext.Current;
        new Thread(() => run.Run(() => SaveAndExitUnlessTheLoopEnds(signal))) { IsBackground = true, Name = "Brickfall stop watch" }.Start();
    }

    private void SaveAndExitUnlessTheLoopEnds(string signal)
    {
        if (_loopEnded.Wait(StopGrace)) return;
        Debug.LogWarning($"{signal}: the current frame did not end within {StopGrace.TotalSeconds:0.#} s; saving and exiting now.");
        var saved = false;
        try
        {
            saved = PlayerPrefs.SaveNow();
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
            saved = true; // the loop ended meanwhile and closed the store, which saves
        }
        ExitProcess(saved ? 0 : 1);
    }

    private static void LogRate(Engine engine, Stopwatch watch)
    {
        var seconds = watch.Elapsed.TotalSeconds;
        Debug.Log($"Ran {engine.FrameCount} frames in {seconds:F2} s ({(seconds > 0 ? engine.FrameCount / seconds : 0):F0} fps).");
    }
}
