using Cellblast.Desktop.Audio;
using Cellblast.Desktop.Input;
using Cellblast.Desktop.Rendering;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Hosting;

/// <summary>What the window looks like when it opens.</summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen, bool Multisampling, int TargetFps, string? FontFile, string Title = "Cellblast");

/// <summary>
/// The desktop window around one app: opens the window, sound and font, then each frame reads the devices,
/// steps the app and draws it. Minimising pauses the app; closing tells it the program ends.
/// F11 toggles full screen, F12 saves a screenshot into the data folder's "screenshots".
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly App _app;
    private readonly string? _dataDir;
    private readonly RaylibInput _input = new();
    private bool _minimised;
    private bool _open;
    private string? _screenshotRequest;

    public WindowHost(App app, string? dataDir)
    {
        _app = app;
        _dataDir = dataDir;
        Audio = new AudioHost(app.Log);
    }

    public AudioHost Audio { get; }
    public SceneRenderer Renderer { get; private set; } = null!;

    /// <summary>When set, every frame steps the app by this many seconds instead of the time the last frame took,
    /// so that a seeded run shows the same pictures however fast the window draws.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Opens the window and everything that needs it, and registers the font measurer on the app.</summary>
    public void Open(WindowSettings s)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (s.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(s.Width, s.Height, s.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(s.TargetFps);
        if (s.Fullscreen) ToggleFullscreen();
        Audio.Open();
        Renderer = new SceneRenderer(FontText.Load(s.FontFile, _app.Log));
        _app.SetService<ITextMeasurer>(Renderer.Font);
        _app.SetService(Audio);
        _app.Vibration = new GamepadVibration();
        _app.OpenUrl = url => BrowserLauncher.Open(url, _app.Log);
        SyncScreen();
    }

    /// <summary>True when the window was closed or the app asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || _app.QuitRequested;

    /// <summary>One frame: devices, app step, drawing. A screenshot asked for is taken from this frame.</summary>
    public void Frame()
    {
        float dt = FixedFrameTime ?? Raylib.GetFrameTime();
        var profile = Renderer.Profile;
        profile?.BeginFrame();
        HandleWindowState();
        SyncScreen();
        _input.Read(_app.Input, _app.Screen.Height);
        var keys = Game.KeyBindings.Of(_app);
        if (keys.Down(Game.BindAction.Fullscreen)) ToggleFullscreen();
        if (keys.Down(Game.BindAction.Screenshot)) _screenshotRequest ??= NewScreenshotPath();
        _app.Step(dt);
        if (Audio.Ready) Audio.Sync(AudioSystem.Of(_app).Voices());
        profile?.Mark("step");

        Raylib.BeginDrawing();
        if (!_minimised) Renderer.Draw(_app);
        if (_screenshotRequest != null)
        {
            SaveScreenshot(_screenshotRequest);
            _screenshotRequest = null;
        }
        Raylib.EndDrawing();
        profile?.Mark("present");
        profile?.EndFrame();
    }

    /// <summary>Asks for a PNG of the next frame drawn.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>Runs frames until the window closes, the app quits or <paramref name="seconds"/> of app time pass.</summary>
    public void Run(float? seconds, string? screenshot)
    {
        while (!ShouldClose)
        {
            bool last = seconds != null && _app.Time.UnscaledTime >= seconds.Value;
            if (last && screenshot != null) RequestScreenshot(screenshot);
            Frame();
            if (last) break;
        }
        _app.NotifyQuit();
    }

    private void HandleWindowState()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised == _minimised) return;
        _minimised = minimised;
        _app.SetPaused(minimised);
    }

    private void SyncScreen()
    {
        if (_app.Screen.TakeFullScreenRequest() is { } wanted && wanted != IsFullScreen()) ToggleFullscreen();
        if (_app.Screen.TakeWindowSizeRequest() is { } size && !IsFullScreen())
            Raylib.SetWindowSize(size.Width, size.Height);
        _app.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _app.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        _app.Screen.FullScreen = IsFullScreen();
    }

    /// <summary>Whether the window covers the monitor, exclusively or borderless.</summary>
    private static bool IsFullScreen() =>
        Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen at the monitor's size; Raylib puts the window back as it was.</summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private string NewScreenshotPath()
    {
        var dir = Path.Combine(_dataDir ?? Path.GetTempPath(), "screenshots");
        return Path.Combine(dir, $"cellblast-{DateTimeOffset.FromUnixTimeMilliseconds(_app.Clock.EpochMilliseconds).ToLocalTime():yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Reads back what was drawn this frame (before the buffers swap) and writes it as PNG.</summary>
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _app.Log.Info($"screenshot saved: {full}");
        else _app.Log.Error($"screenshot could not be written: {full}");
    }

    public void Dispose()
    {
        if (!_open) return;
        Renderer?.Font.Dispose();
        Renderer?.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
