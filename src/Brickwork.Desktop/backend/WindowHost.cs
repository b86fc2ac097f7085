using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Texts;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The native window: opens it (portrait, resizable, high-DPI, an icon drawn in code), runs frames —
/// input, <see cref="World.Step"/>, drawing — and reports the window's state to the engine
/// (<see cref="WindowStateReporter"/>). Haptic pulses show as a flash at the window's edges
/// (<see cref="HapticFlash"/>). Esc does not close it (the game decides); F11 toggles borderless
/// fullscreen (<see cref="Backend.Fullscreen"/>). Its parts: <see cref="NativeWindow"/> (the early open),
/// <see cref="PlacementKeeper"/>, <see cref="IdlePacer"/>, <see cref="Screenshots"/> and
/// <see cref="ShotAtFrame"/>, <see cref="FirstShow"/>, <see cref="FrameClock"/> and <see cref="EventPoll"/>
/// (the one poll a frame).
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
    private readonly EventPoll poll;
    private readonly FrameClock clock;
    private readonly IdlePacer idle;
    private readonly Screenshots shots;
    private readonly WindowStateReporter state;
    private readonly FirstShow first;
    private PlacementKeeper? placement;
    private SpriteAtlas? atlas;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private readonly PadCursorOverlay padCursor = new();
    private RaylibAudioDevice? audio;
    private bool open;

    public WindowHost(World world)
    {
        this.world = world;
        runner = new GameHost(world, this);
        log = world.Log;
        poll = new EventPoll(input);
        clock = new FrameClock();
        idle = new IdlePacer(clock, poll);
        shots = new Screenshots(log, world.Services.Notices);
        state = new WindowStateReporter(world, log);
        first = new FirstShow(world, log);
    }

    /// <summary>Samples per pixel of the scene's picture as last drawn (1: none; see <see cref="SceneTarget"/>).</summary>
    public int Samples => scene?.Target.Samples ?? 0;

    /// <summary>Chooses the scene's quality from the frames' times (or holds the forced one).</summary>
    public QualityController QualityControl => quality ??= new QualityController(Quality, softwareGl);

    private QualityController? quality;
    // Whether the window's GL draws on the processor (read once it is open).
    private bool softwareGl;

    /// <summary>Frames fully run and presented so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Raised when the window is minimised, restored, loses or gains the focus, after the engine was told.</summary>
    public event Action<ApplicationEvent>? StateChanged
    {
        add => state.StateChanged += value;
        remove => state.StateChanged -= value;
    }

    /// <summary>Runs before each frame's <see cref="World.Step"/> (tests and benchmarks hook in here).</summary>
    public event Action<WindowHost>? BeforeFrame;

    /// <summary>Runs after each frame was presented.</summary>
    public event Action<WindowHost>? AfterFrame;

    public SceneRenderer? Scene => scene;
    internal PlacementKeeper? Placement => placement;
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
    public Func<World, bool>? ShowWhen
    {
        get => first.ShowWhen;
        init => first.ShowWhen = value;
    }

    public const int MaxHiddenFrames = 120;

    /// <summary>The frame (1-based) with which the window was first shown; 0 while hidden.</summary>
    public int ShownAtFrame => first.ShownAtFrame;

    /// <summary>The scene's quality asked for (<c>--quality</c>); <see cref="RenderQuality.Choice.Auto"/> follows the measured frames.</summary>
    public RenderQuality.Choice Quality { get; init; }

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
    public bool Idle => state.Minimized && ShownAtFrame > 0;

    /// <summary>Stands in for the window system's minimised state (tests: a virtual screen has no window manager).</summary>
    internal Func<bool>? MinimizedProbe { get; set; }

    /// <summary>Frames run idle so far (stepped, not drawn).</summary>
    public int IdleFrames => idle.Frames;

    /// <summary>Each frame's time from elsewhere (a replay's recorded steps), before <see cref="FixedDt"/>.</summary>
    internal Func<float>? DtSource
    {
        get => clock.DtSource;
        set => clock.DtSource = value;
    }

    /// <summary>The runner's <see cref="GameHost.AfterStep"/> (a recording or a replay follows the run here).</summary>
    internal Action<World>? AfterStep
    {
        get => runner.AfterStep;
        set => runner.AfterStep = value;
    }

    /// <summary>A fixed frame time instead of the real one (<c>--dt</c>), or null.</summary>
    public float? FixedDt
    {
        get => clock.FixedDt;
        init => clock.FixedDt = value;
    }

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
        var sprites = NativeWindow.TakeSprites();
        var font = NativeWindow.TakeFont();
        NativeWindow.EnsureOpen(width, height);
        open = true;
        string renderer = GlNative.RendererName();
        softwareGl = GlNative.IsSoftware(renderer);
        log.Info($"GL renderer: {renderer}{(softwareGl ? " (on the processor)" : "")}");
        if (!GlNative.MultisamplingAvailable) log.Info("Anti-aliasing: no multisampled framebuffers on this GL; the edge filter smooths the scene instead");
        GlfwButtons.Hook(log);
        GlfwKeys.Hook(log);
        GlfwMoves.Hook(log);
        Mark?.Invoke("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        placement = new PlacementKeeper(log, PlacementFile);
        bool savedFullscreen = placement.Place(width, height);
        var icon = WindowIcon.MakeIcon(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        first.Hide();
        if (fullscreen || savedFullscreen) Fullscreen.Toggle();
        // Frames are paced here, not by raylib, so that a frame's own work can be timed apart from the wait.
        Raylib.SetTargetFPS(0);

        Mark?.Invoke("window set-up");
        atlas = new SpriteAtlas(sprites.GetAwaiter().GetResult());
        Mark?.Invoke("sprite atlas");
        scene = new SceneRenderer(log, atlas) { Mark = Mark };
        Mark?.Invoke("scene renderer");
        ui = new UiRenderer(log, atlas, font);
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

    /// <inheritdoc cref="NativeWindow.OpenEarly"/>
    public static void OpenEarly(int? width, int? height) => NativeWindow.OpenEarly(width, height);

    /// <inheritdoc cref="NativeWindow.CloseEarly"/>
    public static void CloseEarly() => NativeWindow.CloseEarly();

    /// <summary>The data folder's <c>window.json</c>: read when the window opens, written when it closes; null: neither.</summary>
    public string? PlacementFile { get; init; }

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
        var shot = new ShotAtFrame(screenshot, screenshotFrame);
        while (true)
        {
            if (!closing && poll.TakeCloseRequest())
            {
                log.Info("Window: close requested");
                closing = true;
            }
            if (world.QuitRequested || StopRequested?.Invoke() == true) closing = true;
            bool last = closing || (maxFrames is int mf && Frame + 1 >= mf);
            StepFrame(shot.For(Frame + 1, last));
            if (goal != null && goal()) return RunEnd.Done;
            if (last) break;
        }
        shot.WarnIfMissed(log);
        return goal != null ? RunEnd.GoalMissed : RunEnd.Done;
    }

    /// <summary>
    /// One frame: window keys and state, <see cref="World.Step"/>, drawing, present. With
    /// <paramref name="screenshotPath"/> the frame is also written to that PNG before it is presented.
    /// </summary>
    public void StepFrame(string? screenshotPath = null) => StepFrame(screenshotPath, null);

    /// <summary>One frame whose pixels (RGBA, top row first) go to <paramref name="capture"/> before it is presented.</summary>
    public void StepFrame(string? screenshotPath, Action<byte[], int, int>? capture) => RunFrame(screenshotPath, capture, draw: true);

    /// <summary>
    /// One frame as the window runs it — its keys and state, <see cref="World.Step"/>, the event poll —
    /// but nothing drawn or presented (a test that needs to see only some frames).
    /// </summary>
    public void StepFrameUndrawn() => RunFrame(null, null, draw: false);

    private bool drawFrame;

    private void RunFrame(string? screenshotPath, Action<byte[], int, int>? capture, bool draw)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        shots.Begin(screenshotPath, capture, input);
        drawFrame = draw;
        float dt = clock.Next();
        try
        {
            runner.Frame(dt);
        }
        finally
        {
            shots.End();
        }
        AfterFrame?.Invoke(this);
    }

    /// <summary>The window's event poll outside a frame (a test waiting for the window to see an X event): the frame's own, see <see cref="EventPoll"/>.</summary>
    internal void PollEvents() => poll.Poll();

    void IFrameSink.BeforeStep(World stepping)
    {
        BeforeFrame?.Invoke(this);
        placement?.Follow();
        Fullscreen.FollowKey(input);
        ObserveWindowState(MinimizedProbe?.Invoke() ?? Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        flash.Follow(world.Services.Haptics);
    }

    void IFrameSink.Render(World stepping, float dt)
    {
        Mark?.Invoke("step");
        bool isIdle = Idle;
        if (isIdle)
        {
            idle.Wait();
            Frame++;
            return;
        }
        // A frame the window stays hidden through (the start-up scene's, before the level is up) is not
        // drawn either, unless its pixels are asked for: nobody would see it.
        if (!drawFrame || (first.StaysHidden(Frame) && !shots.Asked && world.Services.Pictures.Pending == null))
        {
            poll.Poll();
            Frame++;
            return;
        }
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var control = QualityControl;
        scene!.Draw(world, RenderQuality.Levels[control.Level], Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), w, h);
        // The game's picture is of the scene alone: a multisampled scene goes onto the window first
        // (the interface is drawn straight onto the window in that frame).
        if (world.Services.Pictures.Pending != null) scene.EndFrame();
        shots.WriteAskedPicture(world.Services.Pictures);
        // One event poll a frame, in EndDrawing: raylib takes a close request from each poll and clears
        // it for the next (EventPoll keeps it). Clicks lose nothing by it where the button callback is
        // hooked: its edges are kept in order as they come.
        ui!.Draw(world, w, h);
        padCursor.Draw(world, w, h);
        flash.Draw(w, h, dt);
        shotNotice.Draw(w, h, dt, ui!.Font);
        Rlgl.DrawRenderBatchActive();
        scene.EndFrame();
        Mark?.Invoke("interface");
        if (shots.WriteDrawn()) shotNotice.Shot(UiText.Get(TextKeys.NoticeShotSaved));
        bool showing = first.ShowIfReady(Frame);
        Raylib.EndDrawing();
        // Start-up ends here (the start-up benchmark waits for this line).
        if (showing) log.Info("First frame presented");
        Mark?.Invoke("present");
        // The frame's work, from its start to its present, picks the next frames' quality; then the rest of the frame is waited out.
        double work = clock.Now - clock.FrameStart;
        if (control.Observe(work * 1000.0)) log.Info($"Quality: {RenderQuality.Levels[control.Level].Name} (frames took {control.LastWindowMs:0.0} ms)");
        if (TargetFps > 0)
        {
            double left = 1.0 / TargetFps - (clock.Now - clock.FrameStart);
            if (left > 0) Raylib.WaitTime(left);
        }
        poll.Polled();
        Frame++;
    }

    /// <summary>What F12 shows once its screenshot is written.</summary>
    internal ShotNotice ShotNotice => shotNotice;

    /// <summary>Writes what is drawn so far this frame (before it is presented) to a PNG file; false when it could not.</summary>
    public bool SaveScreenshot(string path) => shots.Save(path);

    /// <summary>Where F12 writes its screenshots (the data folder's <c>screenshots/</c>); null: F12 does nothing.</summary>
    public string? ScreenshotFolder
    {
        get => shots.Folder;
        set => shots.Folder = value;
    }

    /// <summary>
    /// Compares the window's state with the last frame's and reports each change (before the frame's
    /// step, so the social client answers within that frame). The window calls it each frame with what
    /// raylib says; tests call it with states a virtual screen without a window manager cannot make.
    /// </summary>
    internal void ObserveWindowState(bool isMinimized, bool isFocused) => state.Observe(isMinimized, isFocused);

    public void Dispose()
    {
        if (!open) return;
        open = false;
        placement?.Save();
        flash.Follow(null);
        shotNotice.Dispose();
        world.Audio.UseDevice(null);
        audio?.Dispose();
        ui?.Dispose();
        scene?.Dispose();
        atlas?.Dispose();
        NativeWindow.Close();
    }
}
