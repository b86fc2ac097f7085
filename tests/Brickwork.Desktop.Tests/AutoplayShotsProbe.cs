using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The attract mode in the real window, as <c>brickwork --autoplay</c> runs it (the bot's finger as
/// the window's pointer), on a shipped level; writes a screenshot of each stage of its first course
/// (or of course COURSE: its scooping, marks, spreading, dragging and hammering) and of the win into
/// SHOTS as NN-stage.png. Run as a child process of the tests (raylib has one window per process):
/// "autoplay-shots LEVEL SHOTS [COURSE [WxH [KEY=N…]]]" (the window's size, by default the portrait one the game
/// opens with; KEY=N: whole numbers stored in the settings before start-up, such as ColourBlind=1 or
/// InterfaceScale=150). Beside the marks' shot it writes where the mark shown is drawn
/// (NN-marks.txt: "minX minY maxX maxY" in window pixels, y up). Prints "levels=…" and "shots=…".
/// </summary>
internal static class AutoplayShotsProbe
{
    public static int Run(int level, string shots, int course = 1, string? size = null, IReadOnlyList<string>? stored = null)
    {
        var (width, height) = Size(size);
        using var data = new TempFolder();
        Directory.CreateDirectory(shots);
        var world = new World();
        world.Log.AddSink(new StderrLogSink());
        GameServices.Install(world, data.Path, 1);
        world.Services.Config["Ads:FillRate"] = "0"; // straight on to the next level
        world.Services.Settings.SetInt(PrefKeys.NumLevel, level);
        if (Program.ProbeLanguage is Language language) world.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        foreach (var kv in stored ?? [])
        {
            int eq = kv.IndexOf('=');
            world.Services.Settings.SetInt(kv[..eq], int.Parse(kv[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        BrickworkGame.Install(world, BrickworkGame.LoadContent());
        using var window = new WindowHost(world) { FixedDt = 1f / 60f };
        using var entered = world.Enter();
        window.Open(width, height, fullscreen: false, noAudio: true);
        var bot = AutoplayRun.Attach(world, 1);

        // numStep counts a course once the trowel reaches it; while scooping it is the course before.
        static int CourseAt(CanvasControl canvas, BrikController bricks) => canvas.giveCementUI!.ActiveInHierarchy ? bricks.numStep + 1 : bricks.numStep;

        // A later course is reached quicker without drawing the courses before it (stepped as the window would).
        bool Early()
        {
            var canvas = Singleton<CanvasControl>.Get();
            var bricks = Singleton<BrikController>.Get();
            return course > 1 && (canvas == null || bricks == null || CourseAt(canvas, bricks) < course - 1);
        }

        var taken = new List<string>();
        int confetti = 0, panel = 0, choice = 0;
        string? Due()
        {
            var canvas = Singleton<CanvasControl>.Get();
            var bricks = Singleton<BrikController>.Get();
            var levelController = Singleton<LevelController>.Get();
            if (canvas == null || bricks == null || levelController == null) return null;
            // Of a later course only its own stages, then the win.
            if (course > 1 && CourseAt(canvas, bricks) != course && !canvas._panelWin!.ActiveSelf && levelController.finalConfeti?.IsPlaying != true) return null;
            choice = canvas.selectWaterCementUI!.ActiveInHierarchy ? choice + 1 : 0;
            if (choice > 3) return "choice";
            if (canvas.touchEndHoldUI!.ActiveInHierarchy && canvas.touchEndHoldUI.GetComponent<TouchAndHold>()!.progressBar!.Value > 0.55f) return "pour";
            if (canvas.rotateUI!.ActiveInHierarchy && canvas.rotateUI.GetComponent<Rotate>()!.progressBar!.Value > 0.5f) return "mix";
            if (canvas.giveCementUI!.ActiveInHierarchy && levelController.parentCement!.GetChild(0).ActiveInHierarchy) return "scoop";
            if (bricks.cements.Count == 1 && FirstShown(bricks.phantomMasterok) >= 0) return "marks";
            if (canvas.dropcementUI!.ActiveInHierarchy && bricks.cements.Count > 0 && bricks.cements[0].GetBlendShapeWeight(0) > 50f) return "spread";
            int ghost = FirstShown(bricks.phantombriks);
            if (ghost >= 0 && world.Pointer.Held && Vector3.Distance(bricks.briks[ghost].Transform.Position, bricks.positionsBriks[ghost].Transform.Position) > 0.06f) return "drag"; // on its way: it is taken once it is seen over the ghost's middle
            if (canvas.hitBrickUI!.ActiveInHierarchy && HitBrick.mc_this.animActive) return "hammer";
            confetti = levelController.finalConfeti?.IsPlaying == true && !canvas._panelWin!.ActiveSelf ? confetti + 1 : 0;
            if (confetti > 60) return "win";
            panel = canvas._panelWin!.ActiveSelf ? panel + 1 : 0;
            if (panel > 30) return "panel";
            return null;
        }

        // Only the frames that are shot are drawn (the first too, which shows the window); the others
        // are stepped as the window would step them, as fast as they go.
        int frames = 0;
        for (; frames < 60 * 900 && !bot.GoalReached; frames++)
        {
            if (frames == 0)
            {
                window.StepFrame();
                continue;
            }
            var stage = Early() ? null : Due();
            if (stage == null || taken.Contains(stage))
            {
                world.Step(window.FixedDt!.Value);
                continue;
            }
            taken.Add(stage);
            window.StepFrame(Path.Combine(shots, $"{taken.Count:00}-{stage}.png"));
            if (stage == "marks") WriteMarkBounds(world, Path.Combine(shots, $"{taken.Count:00}-marks.txt"));
        }
        Console.WriteLine(bot.Summary(world, frames));
        Console.WriteLine("shots=" + string.Join(",", taken));
        return bot.GoalReached ? 0 : 1;
    }

    /// <summary>A window size written WxH, or the portrait one the game opens with.</summary>
    internal static (int Width, int Height) Size(string? size)
    {
        if (size == null) return (WindowHost.PreferredWidth, WindowHost.PreferredHeight);
        var wh = size.Split('x');
        return (int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteMarkBounds(World world, string file)
    {
        var bricks = Singleton<BrikController>.Get()!;
        var outline = new Brickwork.Game.Bot.ScreenOutline();
        var mark = bricks.phantomMasterok[FirstShown(bricks.phantomMasterok)];
        if (!outline.Of(mark, world.Rendering.MainCamera)) return;
        File.WriteAllText(file, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{outline.Min.X} {outline.Min.Y} {outline.Max.X} {outline.Max.Y}"));
    }

    private static int FirstShown(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].ActiveInHierarchy) return i;
        return -1;
    }
}
