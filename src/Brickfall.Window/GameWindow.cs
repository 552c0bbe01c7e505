using System.Numerics;
using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// The desktop window: a resizable portrait window showing the device screen letterboxed, feeding the engine its
/// drawing and input, telling it when the app goes to the background, and writing a screenshot when asked.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly Raylib_cs.Color BarColor = new(10, 10, 14, 255);
    private readonly WindowSettings _settings;
    private readonly PauseTracker _pause = new();
    private readonly WindowPlacementKeeper _placement;
    private int _appliedFrameRate;
    // Frames after a switch of mode in which the window asks for the keyboard focus if it does not have it.
    private const int FocusRequestFrames = 30;
    private int _focusFrames;
    private bool _disposed;

    private GameWindow(WindowSettings settings, Action<Engine, DrawList> collect, WindowPlacementKeeper placement)
    {
        _settings = settings;
        _placement = placement;
        Renderer = new RaylibRenderer(collect, settings.FontDirectory);
        // A window just opened (full screen or not) asks for the keyboard too.
        _focusFrames = FocusRequestFrames;
    }

    /// <summary>Draws the engine's frames.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>Reads the pointer and keys.</summary>
    public RaylibInput Input { get; } = new();

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Where the window is now and whether it is full screen, to be saved for the next start.</summary>
    public WindowPlacement Placement => _placement.Current;

    public bool IsFullScreen => _placement.IsFullScreen;

    public void SetFullScreen(bool on)
    {
        if (on == _placement.IsFullScreen) return;
        _placement.ToggleFullScreen();
        _focusFrames = FocusRequestFrames;
    }

    /// <summary>A windowed size in pixels about the window's centre, kept to its monitor; nothing while full screen.</summary>
    public void SetWindowSize(int width, int height) => _placement.Resize(width, height);

    /// <summary>Waits for the monitor's refresh at each swap, or not.</summary>
    public static void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Whether the screenshot asked for has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>
    /// Starts the slow part of loading the fonts (rasterising the glyphs) on workers before the window opens; the
    /// window then only uploads them. Optional: without it the window rasterises them itself.
    /// </summary>
    public static void PrepareFonts(string fontDirectory) => FontSet.PrepareAhead(fontDirectory);

    /// <summary>Opens the window where the last run left it. Throws <see cref="InvalidOperationException"/> when there is no display to open it on.</summary>
    public static GameWindow Open(WindowSettings settings, Action<Engine, DrawList> collect)
    {
        var window = OpenHidden(settings, collect);
        window.Show(settings.Placement);
        return window;
    }

    /// <summary>
    /// Opens the window and makes everything it draws with, but keeps it off the screen until <see cref="Show"/>: the
    /// slow native part (the window and its GL context) can then run while the rest of start-up finds out where the
    /// window goes. Throws <see cref="InvalidOperationException"/> when there is no display to open it on.
    /// </summary>
    public static GameWindow OpenHidden(WindowSettings settings, Action<Engine, DrawList> collect)
    {
        if (DisplayProbe.MissingDisplayReason() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without AlwaysRunWindow a minimized window blocks inside EndDrawing until restored, so the pause notice would come late.
        // Hidden until it has been moved to its place, so it does not show first at the desktop's default spot.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        var icons = settings.IconDirectory is { } iconDirectory ? WindowIcon.LoadAhead(iconDirectory) : null;
        StartupTrace.Mark("window opening");
        OpenWithoutNativeScreenshots(settings);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        StartupTrace.Mark("window open");
        Raylib.SetWindowMinSize(WindowPlacementRules.MinimumWidth, WindowPlacementRules.MinimumHeight);
        if (icons is not null) WindowIcon.Apply(icons, settings.IconDirectory!);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new GameWindow(settings, collect, new WindowPlacementKeeper(new RaylibDesktop()));
        StartupTrace.Mark("renderer ready");
        return window;
    }

    /// <summary>Puts the hidden window at <paramref name="placement"/> (null: centred on the primary monitor) and shows it.</summary>
    public void Show(WindowPlacement? placement)
    {
        var fullScreen = _placement.Restore(placement, _settings.Width, _settings.Height).FullScreen;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullScreen) _placement.ToggleFullScreen();
        StartupTrace.Mark("window shown");
    }

    /// <summary>
    /// Raylib saves its own "screenshot000.png" on F12 into the working directory it saw when the window opened, which
    /// put numbered files into whatever folder the game was started from. It cannot be switched off, so it is shown a
    /// folder that is gone right after: its copy fails, and F12 leaves only our own shot in the data folder.
    /// </summary>
    private static void OpenWithoutNativeScreenshots(WindowSettings settings)
    {
        var workingDirectory = Directory.GetCurrentDirectory();
        var decoy = Path.Combine(Path.GetTempPath(), $"brickfall-no-native-shots-{Environment.ProcessId}");
        Directory.CreateDirectory(decoy);
        try
        {
            Directory.SetCurrentDirectory(decoy);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(workingDirectory);
            Directory.Delete(decoy);
        }
    }

    /// <summary>Makes the engine draw through this window and read its input.</summary>
    public void Attach(Engine engine)
    {
        engine.Renderer = Renderer;
        engine.InputSource = Input;
        ApplyFrameRate(engine);
    }

    /// <summary>Shows the frame the engine just ran, then waits for the target frame rate. Call once after each engine frame.</summary>
    public void Present(Engine engine)
    {
        ApplyFrameRate(engine);
        SwitchFullScreenOnKeys();
        if (_pause.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } paused) engine.NotifyApplicationPause(paused);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        Renderer.Blit(CurrentLetterbox());
        if (_settings.ScreenshotPath is { } path && engine.FrameCount == _settings.ScreenshotFrame) ScreenshotWritten = WriteScreenshot(path);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) WriteScreenshot(KeyScreenshotPath());
        // EndDrawing polls the keys and makes raylib's own F12 copy, which fails by design (see OpenWithoutNativeScreenshots); keep its warnings quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    // Each F11 or Alt+Enter press switches once, whatever is on screen (the keys never reach the game's dialogs). The
    // presses come from the window's queue (RaylibInput), which has every one: the keys' state read once a frame
    // missed a press and release that both fell between two frames, a quick tap on a slow frame. The switch waits until
    // the keys are up, so no release comes while the window changes mode. Without a window manager nobody hands the
    // keyboard back after a switch, so for a few frames the window asks for it if it lacks it.
    private void SwitchFullScreenOnKeys()
    {
        if (Input.FullScreenPresses > 0 && !FullScreenKeysHeld())
        {
            var presses = Input.TakeFullScreenPresses();
            for (var i = 0; i < presses; i++) _placement.ToggleFullScreen();
            _focusFrames = FocusRequestFrames;
        }
        if (_focusFrames <= 0) return;
        _focusFrames--;
        if (!Raylib.IsWindowFocused()) Raylib.SetWindowFocused();
    }

    private static bool FullScreenKeysHeld() =>
        Raylib.IsKeyDown(KeyboardKey.F11) || Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)
        || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>F12 writes the frame into the data folder's "screenshots" folder.</summary>
    private static string KeyScreenshotPath() =>
        Path.Combine(Application.PersistentDataPath, "screenshots", $"brickfall-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>The device screen's place in the window as it is sized now.</summary>
    internal static Letterbox CurrentLetterbox() =>
        Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), InputState.ScreenSize);

    /// <summary>Releases the drawing resources and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Input.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }

    private void ApplyFrameRate(Engine engine)
    {
        if (engine.TargetFrameRate == _appliedFrameRate) return;
        _appliedFrameRate = engine.TargetFrameRate;
        Raylib.SetTargetFPS(_appliedFrameRate);
    }

    // Reads the back buffer before it is swapped (after EndDrawing its content is undefined), so the queued shapes go out first.
    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool written;
        try
        {
            written = Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        if (written) Debug.Log($"Screenshot written to {full} ({image.Width}×{image.Height}).");
        else Debug.LogError($"Could not write the screenshot {full}.");
        return written;
    }
}
