using Brickfall.Ads;
using Brickfall.Phone.Analytics;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Runtime.Analytics;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Startup;

/// <summary>The whole game run headless: the quit dialog's Exit ends the run, after a background step's bookkeeping.</summary>
public sealed class ExitTests : IAsyncLifetime
{
    private const int FrameBound = 20_000;
    private const string PhoneBackgroundLine = "Phone: moveTaskToBack, the app goes to the background";
    private readonly TempDirectory _dir = new();
    private TestCollector _collector = null!;

    public async Task InitializeAsync() => _collector = await TestCollector.StartAsync();

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>
    /// Waits for the home screen at rest, opens the quit offer as the profile lets a player (the back key on the
    /// phone; the desktop profile has no back key, so the offer is asked for directly), then taps its Exit.
    /// </summary>
    private sealed class ExitPresser : Component
    {
        public ScriptedInput Input = null!;
        public bool UseBackKey;
        private double _homeSince = -1;
        private bool _asked, _tapped;

        protected internal override void Update()
        {
            var ui = UIControl.gUIControl;
            if (_tapped || ui?.uiHome is not { } home || !home.IsShow()) return;
            if (FindQuitDialog() is { } quit)
            {
                if (Engine.Current.GameTime - _homeSince < 1.5) return;
                var button = ScreenTaps.FindNamed(quit.Transform, "ExitBtn")!;
                var screen = Camera.Main!.WorldToScreenPoint(button.Position);
                Input.Tap(screen.X, screen.Y);
                _tapped = true;
                return;
            }
            if (_homeSince < 0) _homeSince = Engine.Current.GameTime;
            if (_asked || ui.mCurrentTopDialog != home || Engine.Current.GameTime - _homeSince < 1) return;
            _asked = true;
            _homeSince = Engine.Current.GameTime;
            if (UseBackKey) Input.KeyDown(Key.Escape);
            else AdSdk.Instance!.ShowQuit();
        }

        private static UIFloatDialog? FindQuitDialog() =>
            (UIFloatDialog?)Engine.Current.FindObjectOfType<UIQuitWindow>() ?? Engine.Current.FindObjectOfType<SelfAdQuitDialog>();
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("desktop")]
    public void Exit_in_the_quit_dialog_ends_the_run_after_saving_ending_the_session_and_sending_the_outbox(string profile)
    {
        var options = CommandLine.Parse(["--headless", "--frames", FrameBound.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--profile", profile, "--seed", "3", "--data-dir", _dir.Path, "--services", _collector.BaseUrl]);
        var phone = profile == "phone";
        var host = new GameHost(options, startGame: engine =>
        {
            Boot.Start(engine, options);
            var input = new ScriptedInput();
            engine.InputSource = input;
            var presser = new GameObject("Exit presser").AddComponent<ExitPresser>();
            presser.Input = input;
            presser.UseBackKey = phone;
            engine.SceneManager.MoveToOverlay(presser.GameObject);
        });

        Assert.Equal(0, host.Run());

        var log = File.ReadAllText(_dir.File("log.txt"));
        var ran = System.Text.RegularExpressions.Regex.Match(log, @"Ran (\d+) frames");
        Assert.True(ran.Success, log);
        Assert.True(int.Parse(ran.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < FrameBound, "the run went on to its frame bound: Exit did not end it");
        Assert.Contains("Exit: the game goes to the background and ends", log, StringComparison.Ordinal);
        Assert.Equal(phone, log.Contains(PhoneBackgroundLine, StringComparison.Ordinal));
        Assert.Contains("DataUserSave", File.ReadAllText(_dir.File(PreferencesStore.FileName)), StringComparison.Ordinal);
        if (!phone) return;
        // The phone's analytics ended the session at the background step and sent everything before the process ended.
        Assert.Contains("0 stay in the outbox for the next one", log, StringComparison.Ordinal);
        var events = _collector.Events;
        var session = Assert.Single(events, e => e.Name == AnalyticsEvents.SessionEnd.Name).Session;
        Assert.Contains(events, e => e.Name == AnalyticsEvents.SessionStart.Name && e.Session == session);
        Assert.Contains(events, e => e.Name == "report.onPause");
    }
}
