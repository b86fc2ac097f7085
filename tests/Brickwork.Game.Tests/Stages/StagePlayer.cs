using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Stages;

/// <summary>What the player needs of a host: frames, a pointer, and the main camera's screen (pixels, origin bottom-left).</summary>
internal interface IStageHost
{
    float Step { get; }
    Vector2 ScreenSize { get; }
    Vector2 PointerAt { get; }
    void Frame();
    void Press(Vector2 at);
    void MoveTo(Vector2 at);
    void Release();
    Vector2 ScreenOf(Vector3 world);
}

/// <summary>The headless host with its scripted pointer.</summary>
internal sealed class HeadlessStageHost(HeadlessHost host) : IStageHost
{
    public float Step => host.Step;
    public Vector2 ScreenSize => new(host.Pointer.ScreenWidth, host.Pointer.ScreenHeight);
    public Vector2 PointerAt => host.Pointer.Position;
    public void Frame() => host.Frame();
    public void Press(Vector2 at) => host.Pointer.Press(at);
    public void MoveTo(Vector2 at) => host.Pointer.MoveTo(at);
    public void Release() => host.Pointer.Release();
    public Vector2 ScreenOf(Vector3 world) => host.ScreenOf(world);
}

/// <summary>
/// Plays the construction stages as a person would: it looks at where things are on screen (through
/// the main camera) and acts only with the pointer. It never calls a stage's operations.
/// </summary>
internal sealed class StagePlayer
{
    /// <summary>Frames a step may take before the player gives up.</summary>
    public int Patience { get; init; } = 60 * 20;

    private readonly IStageHost host;

    public StagePlayer(HeadlessHost host)
        : this(new HeadlessStageHost(host))
    {
    }

    public StagePlayer(IStageHost host) => this.host = host;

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
    public void Until(Func<bool> condition, string what, int maxFrames = 0)
    {
        if (maxFrames <= 0) maxFrames = Patience;
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.True(condition(), "Waited in vain for: " + what);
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

    public Vector2 PointerAt => host.PointerAt;

    // ---- the stages ------------------------------------------------------------------------------

    /// <summary>Taps an ingredient's button on the choice screen.</summary>
    public void Choose(bool cement)
    {
        Until(() => Canvas.selectWaterCementUI!.ActiveInHierarchy, "the choice screen");
        var choice = Canvas.selectWaterCementUI!.GetComponent<SelectWaterCement>()!;
        var button = cement ? choice.cementBTN! : choice.waterBTN!;
        Assert.True(button.Interactable, "the ingredient's button can be pressed");
        Tap(CentreOf(button.GameObject));
        Assert.True(Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pouring screen opened");
    }

    /// <summary>Touches and holds the pouring screen until the ingredient is in and the choice screen is back.</summary>
    public void PourToFull()
    {
        Press(ScreenCentre);
        Until(() => !Canvas.touchEndHoldUI!.ActiveInHierarchy, "the pour to finish");
        Release();
    }

    /// <summary>Presses the stick and stirs it round the bucket until the mix is done.</summary>
    public void Stir()
    {
        Until(() => Canvas.rotateUI!.ActiveInHierarchy, "the mixing screen");
        var stick = Level.palka!;
        WaitUntilStill(stick);
        var centre = ScreenOf(stick.Transform.Position + new Vector3(0, 0.3f, 0));
        Press(centre);
        float angle = 0f;
        for (int i = 0; i < Patience && Canvas.rotateUI!.ActiveInHierarchy; i++)
        {
            angle += 0.25f;
            MoveTo(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f);
            Frame();
        }
        Release();
        Assert.False(Canvas.rotateUI!.ActiveInHierarchy, "the mix finished");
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
        Press(ScreenCentre);
        Until(() => !Canvas.giveCementUI!.ActiveInHierarchy, "the scoop to finish");
        Release();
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

    /// <summary>Grabs the trowel and carries it over every mark that shows, in the given order (default: left to right as listed).</summary>
    public void DragTrowelOverMarks(IReadOnlyList<GameObject>? order = null, int framesPerMark = 60)
    {
        WaitForMarks();
        var marks = order ?? ActiveMarks();
        var trowel = Level.masterokObj!;
        var relay = Relay(trowel, "Masterok");
        Press(ScreenOf(trowel.Transform.Position));
        foreach (var mark in marks) CarryOver(relay, Target(mark), framesPerMark);
        Release();
    }

    /// <summary>
    /// Moves the pointer so that <paramref name="carried"/> comes to <paramref name="target"/>, as the
    /// eye would guide it: over it at the carried thing's own height (the trowel, carried along the
    /// wall), or onto it at the carried thing's own depth (a brick, brought down in front of the wall).
    /// </summary>
    public void CarryOver(GameObject carried, GameObject target, int frames, bool atOwnDepth = false)
    {
        for (int i = 0; i < frames && target.ActiveInHierarchy; i++)
        {
            var from = carried.Transform.Position;
            var goal = target.Transform.Position;
            var above = atOwnDepth ? new Vector3(goal.X, goal.Y, from.Z) : new Vector3(goal.X, from.Y, goal.Z);
            var error = ScreenOf(above) - ScreenOf(from);
            // A hand moves at most so far in a frame, and keeps correcting until it is there.
            var step = error * 0.5f;
            if (step.Length() > 60f) step = Vector2.Normalize(step) * 60f;
            MoveTo(PointerAt + step);
            Frame();
        }
    }

    public static GameObject Relay(GameObject owner, string tag)
    {
        if (owner.CompareTag(tag)) return owner;
        for (int i = 0; i < owner.ChildCount; i++) if (owner.GetChild(i).CompareTag(tag)) return owner.GetChild(i);
        throw new InvalidOperationException($"'{owner.Name}' has no relay tagged {tag}.");
    }

    /// <summary>The target trigger of a mark or a phantom brick (its child tagged "ColisionDetect"), or the object itself.</summary>
    public static GameObject Target(GameObject holder)
    {
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).CompareTag("ColisionDetect")) return holder.GetChild(i);
        return holder;
    }

    /// <summary>Swipes every strip of the course back and forth along its axis until all are spread.</summary>
    public void SpreadAll(float swipePixels = 500f, int framesPerSwipe = 12)
    {
        Until(() => Canvas.dropcementUI!.ActiveInHierarchy, "the spreading screen");
        Frames(2);
        for (int s = 0; s < Bricks.cements.Count && Canvas.dropcementUI!.ActiveInHierarchy; s++)
        {
            var strip = Bricks.cements[s].GetComponent<CementSwipeController>()!;
            if (strip.ok) continue;
            Spread(strip, swipePixels, framesPerSwipe);
        }
    }

    public void Spread(CementSwipeController strip, float swipePixels = 500f, int framesPerSwipe = 12)
    {
        var at = ScreenOf(strip.Transform.Position);
        var axis = strip.lookX ? Vector2.UnitX : Vector2.UnitY;
        Press(at);
        for (int round = 0; round < 8 && !strip.ok; round++)
        {
            Swipe(axis * swipePixels, framesPerSwipe, strip);
            Swipe(-axis * swipePixels, framesPerSwipe, strip);
        }
        Release();
        Assert.True(strip.ok, "the strip got spread");
    }

    private void Swipe(Vector2 by, int frames, CementSwipeController strip)
    {
        var from = PointerAt;
        for (int i = 1; i <= frames && !strip.ok; i++)
        {
            MoveTo(from + by * (i / (float)frames));
            Frame();
        }
    }

    /// <summary>Waits for the handed-out brick, drags it onto its ghost and lets go.</summary>
    public void LayBrick(int framesToCarry = 90)
    {
        Until(() => Canvas.selectBrickUI!.ActiveInHierarchy || AnyDraggableBrick() != null, "a brick to be handed out");
        Until(() => AnyDraggableBrick() != null, "the brick to become draggable");
        var brick = AnyDraggableBrick()!;
        int b = Bricks.briks.IndexOf(brick);
        var ghost = Bricks.phantombriks[b];
        Press(ScreenOf(brick.Transform.Position));
        CarryOver(Relay(brick, "Brick"), Target(ghost), framesToCarry, atOwnDepth: true);
        var where = $"brick {brick.Transform.Position} relay {Relay(brick, "Brick").Transform.Position} ghost {ghost.Transform.Position} target active {Target(ghost).ActiveInHierarchy}";
        Release();
        Assert.False(brick.GetComponent<DragObject>()!.IsWork, "the brick was taken as placed: " + where);
    }

    public static GameObject? AnyDraggableBrick()
    {
        foreach (var b in Bricks.briks) if (b.GetComponent<DragObject>()!.IsWork) return b;
        return null;
    }

    /// <summary>Taps the hit screen until it closes (every brick of the course hammered).</summary>
    public void HammerAll()
    {
        Until(() => Canvas.hitBrickUI!.ActiveInHierarchy, "the hit screen");
        for (int i = 0; i < Patience && Canvas.hitBrickUI!.ActiveInHierarchy; i++)
        {
            if (!HitBrick.mc_this.animActive) Tap(ScreenCentre);
            else Frame();
        }
        Assert.False(Canvas.hitBrickUI!.ActiveInHierarchy, "the hammering finished");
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
