using System.Diagnostics;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The native window: opens it (portrait, resizable, high-DPI, an icon drawn in code), runs frames —
/// input, <see cref="World.Step"/>, drawing — and reports the window's state to the engine: minimised,
/// restored, unfocused and focused go to <see cref="ServiceRegistry.ReportApplicationEvent"/>, so the
/// social client pauses the game while nobody looks. Haptic pulses show as a flash at the window's
/// edges (<see cref="HapticFlash"/>). Esc does not close it (the game decides); F11 toggles
/// borderless fullscreen.
/// </summary>
internal sealed class WindowHost : IFrameSink, IDisposable
{
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    public const int PreferredWidth = 720;
    public const int PreferredHeight = 1280;

    private readonly World world;
    private readonly GameHost runner;
    private readonly Logger log;
    private readonly RaylibInput input = new();
    private readonly HapticFlash flash = new();
    private readonly ShotNotice shotNotice = new();
    private SpriteAtlas? atlas;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private RaylibAudioDevice? audio;
    private bool open;
    private bool minimized;
    private bool focused = true;
    private bool hidden;

    public WindowHost(World world)
    {
        this.world = world;
        runner = new GameHost(world, this);
        log = world.Log;
    }

    /// <summary>Samples per pixel of the window's framebuffer (1 or 0: no multisampling).</summary>
    public int Samples { get; private set; }

    /// <summary>Frames fully run and presented so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Raised when the window is minimised, restored, loses or gains the focus, after the engine was told.</summary>
    public event Action<ApplicationEvent>? StateChanged;

    /// <summary>Runs before each frame's <see cref="World.Step"/> (tests and benchmarks hook in here).</summary>
    public event Action<WindowHost>? BeforeFrame;

    /// <summary>Runs after each frame was presented.</summary>
    public event Action<WindowHost>? AfterFrame;

    public SceneRenderer? Scene => scene;
    internal SpriteAtlas? Atlas => atlas;
    public UiRenderer? Ui => ui;
    public RaylibInput Input => input;
    public HapticFlash Flash => flash;

    /// <summary>
    /// Called with a phase's name as each start-up phase and each part of a frame ends (the bench's
    /// profile times them); null in a normal run, when it costs one check per part.
    /// </summary>
    internal Action<string>? Mark
    {
        get => mark;
        set
        {
            mark = value;
            if (scene != null) scene.Mark = value;
        }
    }

    private Action<string>? mark;

    /// <summary>
    /// Whether the frame just drawn is one to show the player; the window stays hidden until then (at
    /// most <see cref="MaxHiddenFrames"/> frames), so the first picture is a finished screen, not the
    /// start-up scene or an empty buffer. Null: the first frame drawn.
    /// </summary>
    public Func<World, bool>? ShowWhen { get; init; }

    public const int MaxHiddenFrames = 120;

    /// <summary>The frame (1-based) with which the window was first shown; 0 while hidden.</summary>
    public int ShownAtFrame { get; private set; }

    /// <summary>Frames a second to aim for; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Frames a second while the window is minimised: the world still steps (the music is fed, the
    /// social client hears of the restore at once) but nothing is drawn, and the loop sleeps between.
    /// </summary>
    public const int IdleFps = 10;

    /// <summary>
    /// Whether frames are idle now: minimised after the window was first shown (before that the
    /// first picture still has to be drawn).
    /// </summary>
    public bool Idle => minimized && ShownAtFrame > 0;

    /// <summary>Stands in for the window system's minimised state (tests: a virtual screen has no window manager).</summary>
    internal Func<bool>? MinimizedProbe { get; set; }

    /// <summary>Frames run idle so far (stepped, not drawn).</summary>
    public int IdleFrames { get; private set; }

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameStart;
    private bool lastFrameIdle;

    /// <summary>Each frame's time from elsewhere (a replay's recorded steps), before <see cref="FixedDt"/>.</summary>
    internal Func<float>? DtSource { get; set; }

    /// <summary>The runner's <see cref="GameHost.AfterStep"/> (a recording or a replay follows the run here).</summary>
    internal Action<World>? AfterStep
    {
        get => runner.AfterStep;
        set => runner.AfterStep = value;
    }

    /// <summary>A fixed frame time instead of the real one (<c>--dt</c>), or null.</summary>
    public float? FixedDt { get; init; }

    /// <summary>
    /// Whether a display can be reached. On Linux that needs DISPLAY or WAYLAND_DISPLAY; the window's
    /// own failure to open is checked again in <see cref="Open"/>.
    /// </summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }

    public const string NoDisplayHint = "Run with --headless to play without a window, or start it under a virtual X screen (e.g. xvfb-run brickwork).";

    /// <summary>
    /// Opens the window at <paramref name="width"/>×<paramref name="height"/>, or the portrait default
    /// that fits the monitor. Throws <see cref="PlatformNotSupportedException"/> when no window can open.
    /// </summary>
    public void Open(int? width, int? height, bool fullscreen, bool noAudio)
    {
        RaylibLog.Route(log);
        var sprites = earlySprites ?? SpriteAtlasCache.PaintAsync();
        earlySprites = null;
        if (!nativeOpen) OpenNativeWindow(width, height);
        open = true;
        Samples = GlNative.FramebufferSamples();
        log.Info(Samples > 1 ? $"Anti-aliasing: {Samples}x multisampling" : "Anti-aliasing: none (the driver gave no multisampled framebuffer)");
        GlfwButtons.Hook(log);
        GlfwKeys.Hook(log);
        Mark?.Invoke("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var saved = PlacementFile != null ? WindowPlacement.Load(PlacementFile, log) : null;
        // A size on the command line wins over the remembered one; so does --fullscreen.
        if (width != null && height != null) saved = null;
        if (saved is WindowPlacement p) Restore(p);
        else if (width == null || height == null) FitToMonitor();
        var icon = WindowIcon.MakeIcon(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        hidden = true;
        if (fullscreen || saved is { Fullscreen: true }) Raylib.ToggleBorderlessWindowed();
        Raylib.SetTargetFPS(TargetFps);

        Mark?.Invoke("window set-up");
        atlas = new SpriteAtlas(sprites.GetAwaiter().GetResult());
        Mark?.Invoke("sprite atlas");
        scene = new SceneRenderer(log, atlas) { Mark = Mark };
        Mark?.Invoke("scene renderer");
        ui = new UiRenderer(log, atlas);
        Mark?.Invoke("interface renderer");

        if (noAudio) world.Audio.RunSilent("--no-audio was given");
        else
        {
            audio = RaylibAudioDevice.Open();
            if (audio == null) world.Audio.RunSilent("no sound device could be opened");
            else world.Audio.UseDevice(audio);
        }
        world.Input = input;
        input.Sample();
        Mark?.Invoke("sound");
    }

    // The native window may come up before the world exists (see OpenEarly), the sprites with it.
    private static bool nativeOpen;
    private static Task<Raylib_cs.Color[]>? earlySprites;

    /// <summary>
    /// Brings up the native window, hidden, and starts the sprites, before there is a world: the
    /// executable builds the world on another thread meanwhile, and <see cref="Open"/> then takes
    /// both over (the size given here stands). Throws <see cref="PlatformNotSupportedException"/>
    /// when no window can open; <see cref="CloseEarly"/> closes it when the world never comes.
    /// </summary>
    public static void OpenEarly(int? width, int? height)
    {
        RaylibLog.Hold();
        earlySprites = SpriteAtlasCache.PaintAsync();
        OpenNativeWindow(width, height);
    }

    /// <summary>Closes a window that <see cref="OpenEarly"/> opened and no host took over.</summary>
    public static void CloseEarly()
    {
        earlySprites = null;
        if (!nativeOpen) return;
        nativeOpen = false;
        Raylib.CloseWindow();
    }

    private static void OpenNativeWindow(int? width, int? height)
    {
        // The sprites need no GL context: they are painted while the window and its context come up.
        // 4× multisampling smooths the bricks' edges; a driver without it gives a plain framebuffer
        // (the log says which), and the picture is only less smooth.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width ?? PreferredWidth, height ?? PreferredHeight, "Brickwork");
        if (!Raylib.IsWindowReady())
            throw new PlatformNotSupportedException("the window could not be opened (no display or no OpenGL 3.3)");
        nativeOpen = true;
    }

    /// <summary>The data folder's <c>window.json</c>: read when the window opens, written when it closes; null: neither.</summary>
    public string? PlacementFile { get; init; }

    // The window's last normal size and place (not maximised, fullscreen or minimised) and its last
    // maximised and fullscreen states, followed every frame so that the close can remember them.
    private WindowPlacement? placement;

    private void Restore(WindowPlacement saved)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var p = saved.FitInto((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        if (p.Maximized) Raylib.MaximizeWindow();
        log.Info($"Window placement restored: {p}");
    }

    private void FollowPlacement()
    {
        if (Raylib.IsWindowMinimized()) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool max = Raylib.IsWindowMaximized();
        var normal = placement ?? default;
        if (!full && !max)
        {
            var pos = Raylib.GetWindowPosition();
            normal = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, false);
        }
        else if (placement == null) return; // opened maximised or fullscreen: no normal size seen yet
        placement = normal with { Maximized = max, Fullscreen = full };
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        int mw = Raylib.GetMonitorWidth(monitor);
        int w = PreferredWidth, h = PreferredHeight;
        // Portrait like the phone it was made for; a short monitor gets about 85 % of its height.
        if (mh > 0 && mh * 0.85f < PreferredHeight)
        {
            h = Math.Max(MinHeight, (int)(mh * 0.85f));
            w = Math.Max(MinWidth, h * 9 / 16);
        }
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    /// <summary>Asked before every frame; true ends the run as closing the window does (a signal, say).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="maxFrames"/> are done, or
    /// <paramref name="goal"/> holds. With <paramref name="screenshot"/>, writes the window's pixels at
    /// frame <paramref name="screenshotFrame"/> (default: the last frame before exit).
    /// </summary>
    public RunEnd Run(int? maxFrames, string? screenshot, int? screenshotFrame, Func<bool>? goal = null)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        bool closing = false;
        bool shotTaken = false;
        while (true)
        {
            if (!closing && Raylib.WindowShouldClose())
            {
                log.Info("Window: close requested");
                closing = true;
            }
            if (world.QuitRequested || StopRequested?.Invoke() == true) closing = true;
            bool last = closing || (maxFrames is int mf && Frame + 1 >= mf);
            bool shootNow = screenshot != null && !shotTaken && (screenshotFrame is int sf ? Frame + 1 == sf : last);
            StepFrame(shootNow ? screenshot : null);
            if (shootNow) shotTaken = true;
            if (goal != null && goal()) return RunEnd.Done;
            if (last) break;
        }
        if (screenshot != null && !shotTaken) log.Warning($"No screenshot was written: frame {screenshotFrame} was never reached.");
        return goal != null ? RunEnd.GoalMissed : RunEnd.Done;
    }

    /// <summary>
    /// One frame: window keys and state, <see cref="World.Step"/>, drawing, present. With
    /// <paramref name="screenshotPath"/> the frame is also written to that PNG before it is presented.
    /// </summary>
    public void StepFrame(string? screenshotPath = null) => StepFrame(screenshotPath, null);

    /// <summary>One frame whose pixels (RGBA, top row first) go to <paramref name="capture"/> before it is presented.</summary>
    public void StepFrame(string? screenshotPath, Action<byte[], int, int>? capture)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        frameScreenshot = screenshotPath ?? TakeScreenshotKey();
        keyShot = screenshotPath == null && frameScreenshot != null;
        frameCapture = capture;
        double now = clock.Elapsed.TotalSeconds;
        // raylib times a frame at its present; after an idle frame, which presents nothing, it is timed here.
        float dt = DtSource?.Invoke() ?? FixedDt ?? (lastFrameIdle ? (float)(now - lastFrameStart) : Raylib.GetFrameTime());
        lastFrameStart = now;
        try
        {
            runner.Frame(dt);
        }
        finally
        {
            frameScreenshot = null;
            frameCapture = null;
        }
        AfterFrame?.Invoke(this);
    }

    // What the frame being run writes out besides presenting (set by StepFrame).
    private string? frameScreenshot;
    private bool keyShot; // the frame's shot is the player's (F12): it is acknowledged on screen
    private Action<byte[], int, int>? frameCapture;

    void IFrameSink.BeforeStep(World stepping)
    {
        BeforeFrame?.Invoke(this);
        FollowPlacement();
        HandleWindowKeys();
        ObserveWindowState(MinimizedProbe?.Invoke() ?? Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        flash.Follow(world.Services.Haptics);
    }

    void IFrameSink.Render(World stepping, float dt)
    {
        Mark?.Invoke("step");
        lastFrameIdle = Idle;
        if (lastFrameIdle)
        {
            IdleWait(lastFrameStart);
            return;
        }
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        scene!.Draw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // One event poll a frame, in EndDrawing: raylib takes a close request from each poll and clears
        // it for the next, so a close caught by a second poll here was gone before the loop read it.
        // Clicks lose nothing by it where the button callback is hooked: its edges queue as they come.
        ui!.Draw(world, w, h);
        flash.Draw(w, h, dt);
        shotNotice.Draw(w, h, dt, ui!.Font);
        Rlgl.DrawRenderBatchActive();
        Mark?.Invoke("interface");
        if (frameScreenshot != null && SaveScreenshot(frameScreenshot) && keyShot) shotNotice.Shot();
        if (frameCapture != null) Capture(frameCapture);
        bool showing = hidden && ShowIfReady();
        Raylib.EndDrawing();
        // Start-up ends here (the start-up benchmark waits for this line).
        if (showing) log.Info("First frame presented");
        Mark?.Invoke("present");
        input.Sample();
        Frame++;
    }

    // Nothing drawn: sleep out the rest of an idle frame, then look at the window's events.
    private void IdleWait(double frameStart)
    {
        double left = 1.0 / IdleFps - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        Raylib.PollInputEvents();
        input.Sample();
        IdleFrames++;
        Frame++;
    }

    // Mapped just before the finished frame is swapped in, so the first thing on screen is that frame;
    // true when it was mapped now.
    private bool ShowIfReady()
    {
        bool ready;
        try { ready = ShowWhen == null || ShowWhen(world) || Frame + 1 >= MaxHiddenFrames; }
        catch (Exception ex)
        {
            log.Exception(ex, null, "window show check");
            ready = true;
        }
        if (!ready) return false;
        hidden = false;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ShownAtFrame = Frame + 1;
        log.Info($"Window shown with frame {ShownAtFrame} (scene \"{world.ActiveSceneName}\")");
        return true;
    }

    private static unsafe void Capture(Action<byte[], int, int> capture)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            capture(bytes, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>What F12 shows once its screenshot is written.</summary>
    internal ShotNotice ShotNotice => shotNotice;

    /// <summary>Writes what is drawn so far this frame (before it is presented) to a PNG file; false when it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            try
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A shot is not worth the game: a file where the folder belongs, or no room, costs the shot.
                log.Error($"The screenshot could not be written to \"{path}\": its folder cannot be made ({e.Message}).");
                world.Services.Notices.Post(ScreenshotNotSaved(e is IOException && File.Exists(dir) ? ScreenshotFolderIsAFile : FileFault.Reason(e)));
                return false;
            }
            if (!Raylib.ExportImage(img, path))
            {
                log.Error($"The screenshot could not be written to \"{path}\".");
                world.Services.Notices.Post(ScreenshotNotSaved(WhyNotWritable(path)));
                return false;
            }
            log.Info($"Screenshot written to \"{path}\".");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    internal const string ScreenshotFolderIsAFile = "a file stands where its folder belongs";

    /// <summary>The player's notice for a screenshot that was not saved.</summary>
    internal static string ScreenshotNotSaved(string reason) => "Screenshot could not be saved:\n" + reason + ".";

    // raylib only says that the export failed: a write of our own finds out why.
    private static string WhyNotWritable(string path)
    {
        try
        {
            using (var probe = new FileStream(path, FileMode.Create, FileAccess.Write)) probe.Write(new byte[64 * 1024]);
            File.Delete(path);
            return FileFault.Other;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return Directory.Exists(path) ? FileFault.FolderInTheWay : FileFault.Reason(e);
        }
    }

    private void HandleWindowKeys()
    {
        if (input.FullscreenKeyPressed)
        {
            input.FullscreenKeyPressed = false;
            // Borderless windowed: exclusive fullscreen leaves raylib's screen size stale on X11.
            Raylib.ToggleBorderlessWindowed();
        }
        // Esc is the game's (its pause); the window never closes on it.
    }

    /// <summary>Where F12 writes its screenshots (the data folder's <c>screenshots/</c>); null: F12 does nothing.</summary>
    public string? ScreenshotFolder { get; set; }

    // A name per shot, to the millisecond, so that shots in a row never overwrite one another.
    private string? TakeScreenshotKey()
    {
        if (!input.ScreenshotKeyPressed) return null;
        input.ScreenshotKeyPressed = false;
        if (ScreenshotFolder == null) return null;
        var name = "brickwork-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        return Path.Combine(ScreenshotFolder, name);
    }

    /// <summary>
    /// Compares the window's state with the last frame's and reports each change (before the frame's
    /// step, so the social client answers within that frame). The window calls it each frame with what
    /// raylib says; tests call it with states a virtual screen without a window manager cannot make.
    /// </summary>
    internal void ObserveWindowState(bool isMinimized, bool isFocused)
    {
        if (isMinimized != minimized)
        {
            minimized = isMinimized;
            Raise(isMinimized ? ApplicationEvent.Minimized : ApplicationEvent.Restored);
        }
        if (isFocused != focused)
        {
            focused = isFocused;
            Raise(isFocused ? ApplicationEvent.FocusGained : ApplicationEvent.FocusLost);
        }
    }

    private void Raise(ApplicationEvent e)
    {
        log.Info(e switch
        {
            ApplicationEvent.Minimized => "Window: minimised",
            ApplicationEvent.Restored => "Window: restored",
            ApplicationEvent.FocusLost => "Window: focus lost",
            _ => "Window: focus gained",
        });
        try
        {
            world.Services.ReportApplicationEvent(e);
            StateChanged?.Invoke(e);
        }
        catch (Exception ex) { log.Exception(ex, null, "window state handler"); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (PlacementFile != null && placement is WindowPlacement p) p.Save(PlacementFile, log);
        flash.Follow(null);
        shotNotice.Dispose();
        world.Audio.UseDevice(null);
        audio?.Dispose();
        ui?.Dispose();
        scene?.Dispose();
        atlas?.Dispose();
        nativeOpen = false;
        Raylib.CloseWindow();
    }
}
