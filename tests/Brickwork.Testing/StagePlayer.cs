using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bot;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using Xunit;

namespace Brickwork.Testing;

/// <summary>
/// The stage tests' player: the game's own <see cref="Autoplay"/> bot, run one stage at a time so a
/// test can look in between, and the pointer itself for the moves a test makes on purpose.
/// </summary>
public sealed class StagePlayer
{
    private const int Patience = 60 * 20; // frames a step may take before the player gives up

    private readonly IStageHost host;

    public StagePlayer(HeadlessHost host)
        : this(new HeadlessStageHost(host), host.World)
    {
    }

    public StagePlayer(IStageHost host, World world)
    {
        this.host = host;
        Bot = new Autoplay(world, host);
    }

    public Autoplay Bot { get; }

    /// <summary>Called after every frame the player runs (tests watch sounds and counters with it).</summary>
    public Action? AfterFrame { get; set; }

    private static CanvasControl Canvas => CanvasControl.McThis;
    private static LevelController Level => LevelController.mc_this;
    private static BrikController Bricks => BrikController.mc_this;

    public void Frame()
    {
        host.Frame();
        AfterFrame?.Invoke();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / host.Step - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if it never does.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = Patience)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.True(condition(), "Waited in vain for: " + what);
    }

    /// <summary>Lets the bot play until <paramref name="done"/> holds, then lifts the finger; fails the test if it never does.</summary>
    public void BotUntil(Func<bool> done, string what, int maxFrames = Patience)
    {
        Bot.Reset();
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Bot.Act();
            Frame();
        }
        Assert.True(done(), "The bot never got to: " + what);
        if (host.Held) Release();
    }

    public Vector2 ScreenOf(Vector3 world) => host.ScreenOf(world);

    public static Vector2 CentreOf(GameObject uiElement) => uiElement.GetComponent<UiRect>()!.ScreenRect.Center;

    public Vector2 ScreenCentre => host.ScreenSize / 2f;

    public void Tap(Vector2 at)
    {
        host.Press(at);
        Frame();
        host.Release();
        Frame();
    }

    public void Press(Vector2 at)
    {
        host.Press(at);
        Frame();
    }

    public void MoveTo(Vector2 at) => host.MoveTo(at);

    public void Release()
    {
        host.Release();
        Frame();
    }

    public Vector2 PointerAt => host.Position;

    // ---- the stages ------------------------------------------------------------------------------

    /// <summary>Taps an ingredient's button on the choice screen.</summary>
    public void Choose(bool cement)
    {
        Until(() => Canvas.selectWaterCementUI!.ActiveInHierarchy, "the choice screen");
        var choice = Canvas.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        Assert.True((cement ? choice.cementBTN! : choice.waterBTN!).Interactable, "the ingredient's button can be pressed");
        Bot.CementFirst = cement;
        BotUntil(() => Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pouring screen");
        Assert.True(cement ? choice.cementOn : choice.waterOn, "the chosen ingredient is the one poured");
    }

    /// <summary>Touches and holds the pouring screen until the ingredient is in and the choice screen is back.</summary>
    public void PourToFull() => BotUntil(() => !Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pour to finish");

    /// <summary>Presses the stick and stirs it round the bucket until the mix is done.</summary>
    public void Stir()
    {
        Until(() => Canvas.rotateUI!.ActiveInHierarchy, "the mixing screen");
        BotUntil(() => !Canvas.rotateUI!.ActiveInHierarchy, "the mix to finish");
    }

    /// <summary>Waits until <paramref name="thing"/> has stopped moving (as the eye sees it settle).</summary>
    public void WaitUntilStill(GameObject thing)
    {
        var last = thing.Transform.Position;
        int still = 0;
        for (int i = 0; i < Patience && still < 3; i++)
        {
            Frame();
            var now = thing.Transform.Position;
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    /// <summary>Holds the trowel-loading screen until the trowel has its mortar and leaves for the wall.</summary>
    public void Scoop()
    {
        Until(() => Canvas.giveCementUI!.ActiveInHierarchy, "the trowel-loading screen");
        BotUntil(() => !Canvas.giveCementUI!.ActiveInHierarchy, "the scoop to finish");
    }

    /// <summary>Waits until the trowel has come to the wall and the course's marks show.</summary>
    public void WaitForMarks()
    {
        var trowel = Level.masterokObj!;
        Until(() => trowel.GetComponent<DragObject>()!.IsWork && ActiveMarks().Count > 0, "the trowel marks");
    }

    public static List<GameObject> ActiveMarks()
    {
        var marks = new List<GameObject>();
        foreach (var m in Bricks.phantomMasterok) if (m.ActiveInHierarchy) marks.Add(m);
        return marks;
    }

    /// <summary>Grabs the trowel and carries it over every mark that shows: as the bot goes, or in the given order.</summary>
    public void DragTrowelOverMarks(IReadOnlyList<GameObject>? order = null, int framesPerMark = 60)
    {
        WaitForMarks();
        if (order == null)
        {
            Bot.FramesPerMark = framesPerMark;
            BotUntil(() => ActiveMarks().Count == 0, "every mark to be touched");
            return;
        }
        var trowel = Level.masterokObj!;
        Assert.True(Bot.PressOn(trowel), "the trowel is drawn");
        Frame();
        foreach (var mark in order) CarryOnto(trowel, mark, framesPerMark, across: true);
        Release();
    }

    /// <summary>Moves the pointer (held) so that <paramref name="carried"/> is drawn over <paramref name="target"/>, the bot's way (see <see cref="Autoplay.CarryOnto"/>), until the target hides or the frames run out.</summary>
    public void CarryOnto(GameObject carried, GameObject target, int frames, bool across = false)
    {
        for (int i = 0; i < frames && target.ActiveInHierarchy; i++)
        {
            Bot.CarryOnto(carried, target, across);
            Frame();
        }
    }

    /// <summary>The part of <paramref name="owner"/> that touches targets: its child tagged <paramref name="tag"/>, or itself.</summary>
    public static GameObject Relay(GameObject owner, string tag)
    {
        if (owner.CompareTag(tag)) return owner;
        for (int i = 0; i < owner.ChildCount; i++) if (owner.GetChild(i).CompareTag(tag)) return owner.GetChild(i);
        return owner;
    }

    /// <summary>The target trigger of a mark or a ghost (its child tagged "ColisionDetect"), or the object itself.</summary>
    public static GameObject Target(GameObject holder)
    {
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).CompareTag("ColisionDetect")) return holder.GetChild(i);
        return holder;
    }

    /// <summary>Scoops, carries the trowel over every mark of the course and waits for the spreading screen.</summary>
    public void ToSpreading()
    {
        Scoop();
        DragTrowelOverMarks();
        Until(() => Canvas.dropcementUI!.ActiveSelf, "the spreading screen");
    }

    /// <summary>Swipes every strip of the course back and forth until all are spread.</summary>
    public void SpreadAll(float swipePixels = 500f, int framesPerSwipe = 12)
    {
        Until(() => Canvas.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        Bot.SwipePixels = swipePixels;
        Bot.FramesPerSwipe = framesPerSwipe;
        var strips = Bricks.cements;
        BotUntil(() => !Canvas.dropcementUI!.ActiveInHierarchy, "every strip spread");
        foreach (var strip in strips) Assert.True(strip.GetComponent<CementSwipeController>()!.ok, "the strip got spread");
    }

    /// <summary>Waits for the handed-out brick, drags it onto its ghost and lets go.</summary>
    public void LayBrick(int framesToCarry = 90)
    {
        Until(() => Canvas.selectBrickUI!.ActiveInHierarchy || AnyDraggableBrick() != null, "a brick to be handed out");
        Until(() => AnyDraggableBrick() != null, "the brick to become draggable");
        var brick = AnyDraggableBrick()!;
        var ghost = Bricks.phantombriks[Bricks.briks.IndexOf(brick)];
        Bot.FramesToCarry = framesToCarry;
        BotUntil(() => !ghost.ActiveInHierarchy, "the brick onto its ghost");
        Assert.False(brick.GetComponent<DragObject>()!.IsWork, "the brick was taken as placed");
    }

    public static GameObject? AnyDraggableBrick()
    {
        foreach (var b in Bricks.briks) if (b.GetComponent<DragObject>()!.IsWork) return b;
        return null;
    }

    /// <summary>Hammers until the hit screen closes (every brick of the course hammered).</summary>
    public void HammerAll()
    {
        Until(() => Canvas.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        BotUntil(() => !Canvas.hitBrickUI!.ActiveInHierarchy, "the hammering to finish");
    }

    /// <summary>Pours both ingredients, in the given order, and waits for the mixing screen.</summary>
    public void PourBoth(bool cementFirst = true)
    {
        Choose(cementFirst);
        PourToFull();
        Choose(!cementFirst);
        PourToFull();
        Until(() => Canvas.rotateUI!.ActiveInHierarchy, "the mixing screen");
    }

    /// <summary>Pours both ingredients (in the given order) and stirs.</summary>
    public void MakeMortar(bool cementFirst = true)
    {
        PourBoth(cementFirst);
        Stir();
    }

    /// <summary>One whole course from the scoop to the last blow.</summary>
    public void PlayCourse(int bricks)
    {
        Scoop();
        DragTrowelOverMarks();
        SpreadAll();
        for (int i = 0; i < bricks; i++) LayBrick();
        HammerAll();
    }
}
