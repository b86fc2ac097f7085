using System.Diagnostics;
using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Storage;
using Brickwork.Game;
using Brickwork.Game.Bot;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using Raylib_cs;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The real pointer in the real window: each press, move and release is an X event sent by one
/// xdotool process kept open for the run (a command a line on its input) to the game's window
/// (window-relative pixels), read by the window's own input between frames. Frames are stepped here,
/// one after each action, at a fixed 1/60 s; each action waits for the window to have seen it (through
/// the window's own event poll), not for the clock.
/// </summary>
internal sealed class WindowStageHost : IStageHost, IDisposable
{
    private readonly WindowHost window;
    private readonly World world;
    private readonly string id;
    private readonly Process xdotool;
    private Vector2 at;
    private string? shot;

    public WindowStageHost(WindowHost window, World world)
    {
        this.window = window;
        this.world = world;
        id = XInput.WindowId();
        xdotool = XInput.Script();
    }

    public void Dispose()
    {
        try
        {
            xdotool.StandardInput.Close();
            if (!xdotool.WaitForExit(5000)) xdotool.Kill();
        }
        finally
        {
            xdotool.Dispose();
        }
    }

    public float Step => 1f / 60f;
    public Vector2 ScreenSize => new(world.Pointer.ScreenWidth, world.Pointer.ScreenHeight);
    public Vector2 Position => at;
    public bool Held => held;

    /// <summary>The next frame is also written to <paramref name="path"/>.</summary>
    public void ShootNext(string path) => shot = path;

    /// <summary>A screenshot is asked for the next frame already.</summary>
    public bool ShotPending => shot != null;

    // Only the frames that are shot are drawn (and the first, which shows the window); the others run
    // as the window runs them, with its one event poll, but draw nothing.
    public void Frame()
    {
        if (shot != null || window.ShownAtFrame == 0) window.StepFrame(shot);
        else window.StepFrameUndrawn();
        shot = null;
    }

    public void Press(Vector2 p)
    {
        at = p;
        Send("mousemove", "--window", id, X(p), Y(p), "mousedown", "1");
        Arrived(true);
    }

    public void MoveTo(Vector2 p)
    {
        if (p == at) return;
        at = p;
        Send("mousemove", "--window", id, X(p), Y(p));
        Arrived(held);
    }

    public void Release()
    {
        Send("mouseup", "1");
        Arrived(false);
    }

    private bool held;

    // The X server hands the event on to the window a moment later: poll the window's events until
    // it has it, so that each action lands in the frame that follows it (as a hand's would).
    private void Arrived(bool down)
    {
        held = down;
        var want = new Vector2(float.Parse(X(at), System.Globalization.CultureInfo.InvariantCulture), float.Parse(Y(at), System.Globalization.CultureInfo.InvariantCulture));
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500)
        {
            window.PollEvents();
            if (Raylib.IsMouseButtonDown(MouseButton.Left) == down && Vector2.Distance(Raylib.GetMousePosition(), want) < 1.5f) return;
            Thread.Sleep(1);
        }
        throw new TimeoutException($"the window never saw the pointer {(down ? "down" : "up")} at {want}");
    }

    public Vector2 ScreenOf(Vector3 point)
    {
        var s = world.Rendering.MainCamera!.WorldToScreenPoint(point);
        return new Vector2(s.X, s.Y);
    }

    private string X(Vector2 p) => ((int)MathF.Round(Math.Clamp(p.X, 0, ScreenSize.X - 1))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Engine screens count from the bottom; the window from the top.
    private string Y(Vector2 p) => ((int)MathF.Round(Math.Clamp(ScreenSize.Y - p.Y, 0, ScreenSize.Y - 1))).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Send(params string[] args)
    {
        if (xdotool.HasExited) throw new InvalidOperationException("xdotool ended: " + xdotool.StandardError.ReadToEnd());
        xdotool.StandardInput.WriteLine(string.Join(' ', args));
        xdotool.StandardInput.Flush();
    }
}

/// <summary>
/// Plays one level in the window with the real mouse, course after course, to the win and the next
/// level; with a folder given, writes a screenshot of every stage into it as stages-*.png. Run as a
/// child process of the tests (raylib has one window per process): "stage-play CONTENT [SHOTS]"
/// ("-" for CONTENT: the shipped levels). The player is the game's bot, which aims as a person does:
/// it presses each thing where it is drawn and lets go where the target is drawn.
/// Prints "won=…", "numLevel=…" and "frames=…".
/// </summary>
internal static class StagePlayProbe
{
    /// <summary>
    /// The first course with pictures of the laying: lay-over.png, the brick dragged down part of the
    /// way over its ghost; lay-miss.png, the ghost answering a brick let go beside it; then the course
    /// is played on from the brick (laid as the bot lays it).
    /// </summary>
    private static void LayShots(StagePlayer p, WindowStageHost host, World world, string shots)
    {
        p.Scoop();
        p.DragTrowelOverMarks();
        p.SpreadAll();
        p.Until(() => StagePlayer.AnyDraggableBrick() != null, "a brick to drag");
        var brick = StagePlayer.AnyDraggableBrick()!;
        var camera = world.Rendering.MainCamera!;
        p.WaitUntilStill(brick);
        p.WaitUntilStill(camera.GameObject);
        var ghost = BrikController.mc_this.phantombriks[BrikController.mc_this.briks.IndexOf(brick)];
        var b = new ScreenOutline();
        var g = new ScreenOutline();
        b.Of(brick, camera);
        g.Of(ghost, camera);
        var from = b.Centre;
        p.Press(from);
        // Down until the brick covers a third of its ghost (it is taken at about half).
        for (int i = 1; i < 200 && b.Covers(g) < 0.3f; i++)
        {
            p.MoveTo(from + new Vector2(0, -3 * i));
            p.Frame();
            b.Of(brick, camera);
            g.Of(ghost, camera);
        }
        host.ShootNext(Path.Combine(shots, "lay-over.png"));
        p.Frame();
        var aside = new Vector2(g.Centre.X + (b.Max.X - b.Min.X) * 1.3f, g.Centre.Y + (b.Max.Y - b.Min.Y) * 0.3f);
        var at = p.PointerAt;
        for (int i = 1; i <= 20; i++)
        {
            p.MoveTo(Vector2.Lerp(at, aside, i / 20f));
            p.Frame();
        }
        p.Release();
        p.Frames(8);
        host.ShootNext(Path.Combine(shots, "lay-miss.png"));
        p.Frame();
    }


    private const int PlayWidth = 360, PlayHeight = 640;

    public static int Run(string contentFolder, string? shots)
    {
        var dataDir = Directory.CreateTempSubdirectory("brickwork-stage-play-").FullName;
        try
        {
            var world = new World();
            world.Log.AddSink(new StderrLogSink());
            GameServices.Install(world, dataDir, 1);
            var c = world.Services.Config;
            c["Ads:SdkKey"] = "sdk-key";
            c["Ads:AndroidInterstitialId"] = "inter-unit";
            c["Ads:AndroidRewardedId"] = "rewarded-unit";
            c["Ads:AndroidBannerId"] = "banner-unit";
            c["Ads:FillRate"] = "0"; // straight on to the next level
            world.Services.Settings.SetInt(PrefKeys.NumLevel, 1);
            if (Program.ProbeLanguage is Language language) world.Services.Settings.SetInt(PrefKeys.Language, (int)language);
            // "-": the shipped levels.
            BrickworkGame.Install(world, contentFolder == "-" ? BrickworkGame.LoadContent() : BrickworkGame.LoadContent(contentFolder));
            // Game time steps by 1/60 s a frame whatever the clock says, so nothing waits for the clock.
            using var window = new WindowHost(world) { FixedDt = 1f / 60f, TargetFps = 0 };
            // The player reads the level's singletons between frames, as the frames do inside them.
            using var entered = world.Enter();
            // Pictures for people at the window's own size; to play only, a smaller window (software
            // drawing costs by the pixel, and the drawing is most of a frame's time here).
            if (shots != null) window.Open(WindowHost.PreferredWidth, WindowHost.PreferredHeight, fullscreen: false, noAudio: true);
            else window.Open(PlayWidth, PlayHeight, fullscreen: false, noAudio: true);
            using var host = new WindowStageHost(window, world);
            var p = new StagePlayer(host, world);
            var watch = Stopwatch.StartNew();
            int frames = 0;
            var taken = new HashSet<string>();
            void Shoot(string name)
            {
                if (shots == null || host.ShotPending || !taken.Add(name)) return; // one a frame; a later frame takes the other
                host.ShootNext(Path.Combine(shots, "stages-" + name + ".png"));
            }

            p.Until(() => world.ActiveSceneName != BrickworkGame.StartupSceneName && CanvasControl.McThis?.World == world, "the level", 600);
            p.Frames(30);
            p.Tap(StagePlayer.CentreOf(world.Find("StartButton")!));
            p.Until(() => CanvasControl.McThis.selectWaterCementUI!.ActiveInHierarchy, "the choice screen");
            p.Frames(20);
            Shoot("1-choice");
            p.Frame();

            // The praise and hints, once each has been up for a moment (past its pop-in).
            var upFor = new Dictionary<string, int>();
            void ShootWhenUp(string name, bool up, int after = 18)
            {
                upFor[name] = up ? upFor.GetValueOrDefault(name) + 1 : 0;
                if (upFor[name] >= after) Shoot(name);
            }

            p.AfterFrame = () =>
            {
                frames++;
                var canvas = CanvasControl.McThis;
                var bricks = BrikController.mc_this;
                var wow = canvas.ScWow!;
                bool praise = wow.CurWow != null && wow.CurWow.ActiveInHierarchy;
                ShootWhenUp("hint-pour", canvas.ScTutorial!._tutor1!.ActiveInHierarchy);
                ShootWhenUp("hint-spread", canvas.ScTutorial._tutor2!.ActiveInHierarchy);
                ShootWhenUp("hint-drag", canvas.tutorialDrag!.ActiveInHierarchy && StagePlayer.AnyDraggableBrick() != null, after: 4); // the player is quick to grab it
                ShootWhenUp("praise-small", praise && wow.ListSmallWow.Contains(wow.CurWow!));
                ShootWhenUp("praise-big", praise && wow.ListBigWow.Contains(wow.CurWow!));
                if (canvas.touchEndHoldUI!.ActiveInHierarchy && canvas.touchEndHoldUI.GetComponent<TouchAndHold>()!.progressBar!.Value > 0.55f) Shoot("2-pour");
                if (canvas.rotateUI!.ActiveInHierarchy && canvas.rotateUI.GetComponent<Rotate>()!.progressBar!.Value > 0.5f) Shoot("3-mix");
                if (canvas.giveCementUI!.ActiveInHierarchy && LevelController.mc_this.parentCement!.GetChild(0).ActiveInHierarchy) Shoot("4-scoop");
                if (bricks.numStep != 2) return;
                if (bricks.cements.Count == 1 && StagePlayer.ActiveMarks().Count >= 2) Shoot("5-marks");
                if (canvas.dropcementUI!.ActiveInHierarchy && bricks.cements.Count > 1
                    && bricks.cements[1].GetBlendShapeWeight(0) > 50f && bricks.cements[1].GetBlendShapeWeight(2) > 30f) Shoot("6-spread");
                var dragged = StagePlayer.AnyDraggableBrick();
                if (dragged != null && bricks.briks.IndexOf(dragged) == 2 && world.Pointer.Held
                    && Vector3.Distance(dragged.Transform.Position, bricks.positionsBriks[2].Transform.Position) > 0.1f) Shoot("7-drag");
                if (canvas.hitBrickUI!.ActiveInHierarchy && HitBrick.mc_this.animActive) Shoot("8-hammer");
            };

            p.MakeMortar();
            var courses = BrikController.mc_this.countBrickAndCementForStep;
            if (contentFolder == "-" && shots != null && courses.Count == 1 && courses[0] == 1)
            {
                LayShots(p, host, world, shots);
                p.LayBrick();
                p.HammerAll();
            }
            else
            {
                foreach (int n in courses) p.PlayCourse(n);
            }
            p.Seconds(1.6f); // the camera on the finished wall, the celebration and its confetti
            Shoot("9-win");
            p.Frame();
            p.Until(() => CanvasControl.McThis._panelWin!.ActiveSelf, "the win panel");
            p.Frames(40);
            Shoot("10-panel");
            p.Frame();
            bool won = CanvasControl.McThis._panelWin!.ActiveSelf;
            p.Tap(StagePlayer.CentreOf(world.Find("NextButton")!));
            p.Frames(5);
            Console.WriteLine($"won={won}");
            Console.WriteLine($"numLevel={world.Services.Settings.GetInt(PrefKeys.NumLevel, 0)}");
            Console.WriteLine($"frames={frames} seconds={watch.Elapsed.TotalSeconds:F0}");
            return won ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

