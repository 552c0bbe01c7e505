using System.Diagnostics;
using System.Globalization;
using Brickfall.Tests.Runtime.Storage;
using Xunit.Abstractions;

namespace Brickfall.Tests.Window;

/// <summary>
/// F11 and Alt+Enter on the real window, pressed through the X server as a keyboard presses them (no window manager,
/// as under Xvfb): every press switches, over the consent dialog of a first start and right after a start in full
/// screen. The taps are quick, press and release between two frames, as a light tap on a slow frame makes them: the
/// window used to read the key's state once a frame and saw no press at all.
/// </summary>
public sealed class FullScreenKeyTests(ITestOutputHelper output)
{
    [XTestTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Every_press_switches_full_screen_over_the_first_start_dialogs(bool startFullScreen, bool altEnter)
    {
        using var dir = new TempDirectory();
        using var x = PrivateXServer.Start();
        using var keyboard = XTestKeyboard.TryOpen(x.Display) ?? throw new InvalidOperationException($"cannot open {x.Display} for XTest");
        if (startFullScreen) File.WriteAllText(dir.File("settings.json"), "{\"window\": \"540x960+242+160 fullscreen\"}");
        using var game = GameProcess.Start(["--data-dir", dir.Path], x.Display);
        try
        {
            // The home screen is up and the consent dialog of a first start comes over it.
            WaitFor(() => ReadLog(dir.File("log.txt")).Contains("AdLogicManager the ads wait for the consent answer", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            Thread.Sleep(1500);
            keyboard.MovePointer(512, 640);
            var full = startFullScreen;
            Assert.Equal(full ? ScreenWidth : WindowWidth, keyboard.WindowWidth("Brickfall"));
            for (var press = 1; press <= 6; press++)
            {
                keyboard.Tap(altEnter ? XTestKeyboard.Return : XTestKeyboard.F11, TimeSpan.Zero, altEnter ? XTestKeyboard.AltLeft : null);
                full = !full;
                var expected = full ? ScreenWidth : WindowWidth;
                WaitFor(() => keyboard.WindowWidth("Brickfall") == expected, TimeSpan.FromSeconds(10));
                output.WriteLine($"press {press}: width {keyboard.WindowWidth("Brickfall")}");
                Assert.True(keyboard.WindowWidth("Brickfall") == expected, $"press {press} did not switch full screen {(full ? "on" : "off")}");
                Thread.Sleep(300);
            }
        }
        finally
        {
            GameProcess.Stop(game);
        }
    }

    private const int ScreenWidth = 1024, WindowWidth = 540;

    private static string ReadLog(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }

    private static void WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) Thread.Sleep(50);
    }
}
