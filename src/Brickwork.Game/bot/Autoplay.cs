using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Bot;

/// <summary>
/// Plays the game as a person would, with one finger on the screen and nothing else. Once a frame,
/// before the frame reads its input, <see cref="Act"/> looks at what is on screen — which panel or
/// stage screen is open, where the stick, the trowel, the marks, the strips, the bricks and their
/// ghosts project through the main camera, whether a thing has stopped moving, how far a strip has
/// visibly spread — and moves the <see cref="IAutoplayHand"/>: it taps controls, holds to pour and to
/// scoop, stirs in circles, carries the trowel over the marks, swipes each strip both ways, drags each
/// brick onto its ghost, hammers, presses the next-level control and closes a full-screen ad once its
/// close control can be pressed. It calls no game method and keeps out of the components' state; it
/// finds objects through the level's public lists and names, as an eye finds them on screen.
/// Nothing is assumed about a wall's shape: courses, gaps and brick sizes are whatever it sees.
/// Steady-state frames allocate nothing.
/// </summary>
public sealed class Autoplay
{
    private enum Doing { Nothing, Tap, Hold, Stir, Trowel, Spread, Lay, Hammer }

    // Distances are tuned on the phone's 1920-pixel-high screen and scale with the screen's height
    // (a strip spreads by pointer travel over the screen's height).
    private const float ReferenceHeight = 1920f;
    private const float StirRadius = 40f;
    private const float StirTurnPerFrame = 0.25f;
    private const float MaxHandStep = 60f;
    private const int SettleFrames = 3;

    // A thing that never comes to rest (an idle animation) is taken as it is after this long.
    private const int MaxSettleWait = 60;
    private const int RetapFrames = 30;
    private const int HammerHoldFrames = 40;

    // Both ends of a strip are drawn out past this weight once it counts as spread.
    private const float SpreadWeight = 55f;

    // Less than this in a round of swipes (weights run to 90 at each end) is no spreading at all.
    private const float VisibleChange = 1f;

    private readonly World world;
    private readonly IAutoplayHand hand;

    /// <summary>A bot that plays <paramref name="world"/> (it must be current while <see cref="Act"/> runs) with <paramref name="hand"/>.</summary>
    public Autoplay(World world, IAutoplayHand hand)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.hand = hand ?? throw new ArgumentNullException(nameof(hand));
    }

    /// <summary>Which ingredient it chooses first.</summary>
    public bool CementFirst = true;

    /// <summary>Length of one swipe over a strip, at the reference screen height.</summary>
    public float SwipePixels = 500f;

    public int FramesPerSwipe = 12;

    /// <summary>How long it carries the trowel toward one mark before it tries the next.</summary>
    public int FramesPerMark = 60;

    /// <summary>How long it carries a brick toward its ghost before it lets go and takes it up again.</summary>
    public int FramesToCarry = 90;

    /// <summary>How long it looks at a panel before pressing its control.</summary>
    public int PanelLookFrames = 60;

    /// <summary>How long it looks at the ingredient buttons before choosing.</summary>
    public int ChoiceLookFrames = 6;

    /// <summary>Levels won and left: the next-level control pressed and the next level asked for (the stored level number is up by then).</summary>
    public int LevelsWon { get; private set; }

    /// <summary>The pause overlay is up: the bot keeps its finger off the screen.</summary>
    public bool Paused { get; private set; }

    /// <summary>Frames it has acted in.</summary>
    public long Frames { get; private set; }

    private Doing doing;
    private GameObject? subject; // what the gesture is about: a control, the stick, a strip, a brick
    private int phase;           // frames into the gesture

    // The gestures' own memory.
    private Vector2 stirCentre;
    private float stirAngle;
    private int markIndex = -1;
    private GameObject? markTarget;
    private int markFrames;
    private Vector2 swipeFrom;
    private Vector2 swipeDirection;
    private bool swipeAlongX = true;
    private int swipeLeg;
    private int legFrame;
    private float weightsAtRound;
    private int carryFrames;
    private int spreadTurn;
    private BedAim bedAim;

    // Watching a thing come to rest.
    private GameObject? watched;
    private Vector3 watchedAt;
    private int stillFrames;
    private int watchedFrames;

    // What each level scene shows, found once per scene.
    private CanvasControl? seenCanvas;
    private GameObject? startButton;
    private GameObject? nextButton;
    private GameObject? retryButton;
    private GameObject? pauseOverlay;
    private SelectWaterCement? choice;
    private CanvasControl? leaving; // the won level whose next-level control it pressed
    private AdOverlay? ads;
    private GameObject? debuggerClose;

    private float Scale => hand.ScreenSize.Y > 0 ? hand.ScreenSize.Y / ReferenceHeight : 1f;
    private Vector2 Centre => hand.ScreenSize * 0.5f;

    /// <summary>Forgets the gesture in hand (a test that moved the pointer itself in between); the finger is left as it is.</summary>
    public void Reset()
    {
        doing = Doing.Nothing;
        subject = null;
        watched = null;
        markTarget = null;
        markIndex = -1;
    }

    /// <summary>Looks at the screen and moves the hand for the coming frame.</summary>
    public void Act()
    {
        Frames++;
        Paused = false;
        // A won level counts once the game has moved on from it (after the ad between levels, if one shows).
        if (leaving != null && (Singleton<CanvasControl>.Get() != leaving || world.PendingSceneName != null))
        {
            leaving = null;
            LevelsWon++;
        }
        if (AdOnScreen()) return;
        var canvas = Singleton<CanvasControl>.Get();
        if (canvas == null || canvas.World != world)
        {
            Rest(); // the start-up scene, a scene outside the levels
            return;
        }
        See(canvas);
        if (pauseOverlay != null && pauseOverlay.ActiveInHierarchy)
        {
            Paused = true;
            Rest();
            return;
        }
        if (Shown(canvas._panelWin))
        {
            if (Tap(nextButton, PanelLookFrames)) leaving = canvas;
            return;
        }
        if (Shown(canvas._panelLost))
        {
            Tap(retryButton, PanelLookFrames);
            return;
        }
        if (Shown(canvas._panelMenu))
        {
            Tap(startButton, PanelLookFrames);
            return;
        }
        if (Shown(canvas.selectWaterCementUI))
        {
            Choose();
            return;
        }
        if (Shown(canvas.touchEndHoldUI))
        {
            Hold(canvas.touchEndHoldUI!);
            return;
        }
        if (Shown(canvas.rotateUI))
        {
            Stir();
            return;
        }
        if (Shown(canvas.giveCementUI))
        {
            Hold(canvas.giveCementUI!);
            return;
        }
        if (Shown(canvas.dropcementUI))
        {
            Spread();
            return;
        }
        if (Shown(canvas.hitBrickUI))
        {
            Hammer(canvas.hitBrickUI!);
            return;
        }
        var bricks = Singleton<BrikController>.Get();
        if (bricks != null)
        {
            // A ghost shows while its brick waits to be dragged; marks show while the trowel waits.
            int ghost = FirstShown(bricks.phantombriks);
            if (ghost >= 0 && ghost < bricks.briks.Count)
            {
                Lay(bricks.briks[ghost], bricks.phantombriks[ghost]);
                return;
            }
            if (FirstShown(bricks.phantomMasterok) >= 0)
            {
                Trowel(bricks.phantomMasterok);
                return;
            }
        }
        Rest();
    }

    // ---- looking ------------------------------------------------------------------------------

    private static bool Shown(GameObject? o) => o != null && o.ActiveInHierarchy;

    private static int FirstShown(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].ActiveInHierarchy) return i;
        return -1;
    }

    /// <summary>A new level scene: find its controls once.</summary>
    private void See(CanvasControl canvas)
    {
        if (canvas == seenCanvas) return;
        seenCanvas = canvas;
        startButton = world.Find("StartButton");
        nextButton = world.Find("NextButton");
        retryButton = world.Find("RetryButton");
        pauseOverlay = world.Find("PauseOverlay");
        choice = canvas.selectWaterCementUI?.GetComponent<SelectWaterCement>();
        Reset();
    }

    /// <summary>A full-screen ad or the ad debugger covers everything: close it once that can be done.</summary>
    private bool AdOnScreen()
    {
        if (ads == null || ads.GameObject.IsDestroyed)
        {
            ads = null;
            var persistent = world.PersistentScene;
            for (int i = 0; i < persistent.RootCount && ads == null; i++) ads = persistent.GetRoot(i).GetComponent<AdOverlay>();
            if (ads == null) return false;
            debuggerClose = ads.DebuggerObject.Find("Close");
        }
        if (ads.CardObject.ActiveInHierarchy)
        {
            var close = ads.CloseButton;
            if (close.Interactable && close.GameObject.ActiveInHierarchy) Tap(close.GameObject, PanelLookFrames);
            else Rest();
            return true;
        }
        if (ads.DebuggerObject.ActiveInHierarchy)
        {
            Tap(debuggerClose, PanelLookFrames);
            return true;
        }
        return false;
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 point)
    {
        var camera = world.Rendering.MainCamera;
        if (camera == null) return hand.Position;
        var s = camera.WorldToScreenPoint(point);
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 CentreOf(GameObject control)
    {
        var rect = control.GetComponent<UiRect>();
        return rect != null ? rect.ScreenRect.Center : Vector2.Zero;
    }

    /// <summary>True once <paramref name="thing"/> has kept its place for a few frames (or has been watched long enough).</summary>
    private bool Settled(GameObject thing)
    {
        var at = thing.Transform.Position;
        if (thing != watched)
        {
            watched = thing;
            watchedAt = at;
            stillFrames = 0;
            watchedFrames = 0;
            return false;
        }
        stillFrames = at == watchedAt ? stillFrames + 1 : 0;
        watchedAt = at;
        watchedFrames++;
        return stillFrames >= SettleFrames || watchedFrames >= MaxSettleWait;
    }

    private static bool LooksSpread(SkinnedMeshRenderer strip) =>
        strip.GetBlendShapeWeight(0) > SpreadWeight && strip.GetBlendShapeWeight(2) > SpreadWeight;

    private static float SpreadOf(SkinnedMeshRenderer strip) => strip.GetBlendShapeWeight(0) + strip.GetBlendShapeWeight(2);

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

    // ---- the hand -----------------------------------------------------------------------------

    /// <summary>
    /// Goes on with gesture <paramref name="what"/> about <paramref name="about"/>, or starts it. A new
    /// gesture starts with the finger up: if it is down, this frame lifts it and returns false.
    /// </summary>
    private bool Begin(Doing what, GameObject? about)
    {
        if (doing == what && subject == about)
        {
            phase++;
            return true;
        }
        if (hand.Held)
        {
            hand.Release();
            doing = Doing.Nothing;
            subject = null;
            return false;
        }
        doing = what;
        subject = about;
        phase = 0;
        return true;
    }

    private void Rest()
    {
        if (hand.Held) hand.Release();
        doing = Doing.Nothing;
        subject = null;
    }

    private void Press(Vector2 at) => hand.Press(OnScreen(at));

    private void MoveTo(Vector2 at) => hand.MoveTo(OnScreen(at));

    private Vector2 OnScreen(Vector2 p)
    {
        var size = hand.ScreenSize;
        return new Vector2(Math.Clamp(p.X, 0f, Math.Max(0f, size.X - 1f)), Math.Clamp(p.Y, 0f, Math.Max(0f, size.Y - 1f)));
    }

    /// <summary>Looks at <paramref name="control"/> for <paramref name="look"/> frames, then taps it (again every half second while it stays). True in the frame of the release.</summary>
    private bool Tap(GameObject? control, int look)
    {
        if (control == null || !control.ActiveInHierarchy)
        {
            Rest();
            return false;
        }
        if (!Begin(Doing.Tap, control) || phase < look) return false;
        int t = (phase - look) % RetapFrames;
        if (t == 0) Press(CentreOf(control));
        else if (t == 1)
        {
            hand.Release();
            return true;
        }
        return false;
    }

    /// <summary>
    /// One frame of carrying <paramref name="carried"/> toward <paramref name="target"/> as the eye
    /// guides a hand: over it at the carried thing's own height (the trowel along the wall), or onto it
    /// at the carried thing's own depth (a brick brought down in front of the wall). The hand moves at
    /// most so far in a frame and keeps correcting until it is there.
    /// </summary>
    public void CarryTowards(GameObject carried, GameObject target, bool atOwnDepth)
    {
        var from = carried.Transform.Position;
        var goal = target.Transform.Position;
        var aim = atOwnDepth ? new Vector3(goal.X, goal.Y, from.Z) : new Vector3(goal.X, from.Y, goal.Z);
        var step = (ScreenOf(aim) - ScreenOf(from)) * 0.5f;
        float max = MaxHandStep * Scale;
        float length = step.Length();
        if (length > max) step *= max / length;
        MoveTo(hand.Position + step);
    }

    // ---- the stages ---------------------------------------------------------------------------

    private void Choose()
    {
        if (choice == null)
        {
            Rest();
            return;
        }
        var first = CementFirst ? choice.cementBTN : choice.waterBTN;
        var second = CementFirst ? choice.waterBTN : choice.cementBTN;
        var pick = first != null && first.Interactable ? first : second != null && second.Interactable ? second : null;
        Tap(pick?.GameObject, ChoiceLookFrames);
    }

    /// <summary>Pouring and scooping: touch the screen and keep the finger down.</summary>
    private void Hold(GameObject screen)
    {
        if (!Begin(Doing.Hold, screen)) return;
        if (!hand.Held) Press(Centre);
    }

    /// <summary>Takes the stick once it has come to rest and stirs it round in circles.</summary>
    private void Stir()
    {
        var stick = Singleton<LevelController>.Get()?.palka;
        if (stick == null)
        {
            Rest();
            return;
        }
        if (!Begin(Doing.Stir, stick)) return;
        if (!hand.Held)
        {
            if (!Settled(stick)) return;
            // A little above the stick's foot, where it is held.
            stirCentre = ScreenOf(stick.Transform.Position + new Vector3(0f, 0.3f, 0f));
            stirAngle = 0f;
            Press(stirCentre);
            return;
        }
        stirAngle += StirTurnPerFrame;
        MoveTo(stirCentre + new Vector2(MathF.Cos(stirAngle), MathF.Sin(stirAngle)) * (StirRadius * Scale));
    }

    /// <summary>Takes the trowel once it rests at the wall and carries it over each mark that shows, in turn.</summary>
    private void Trowel(List<GameObject> marks)
    {
        var trowel = Singleton<LevelController>.Get()?.masterokObj;
        if (trowel == null)
        {
            Rest();
            return;
        }
        if (!Begin(Doing.Trowel, trowel)) return;
        if (!hand.Held)
        {
            if (!Settled(trowel)) return;
            Press(ScreenOf(trowel.Transform.Position));
            markTarget = null;
            markIndex = -1;
            return;
        }
        if (markTarget == null || !markTarget.ActiveInHierarchy || markFrames >= FramesPerMark)
        {
            markTarget = NextMark(marks);
            markFrames = 0;
            if (markTarget == null) return;
        }
        markFrames++;
        CarryTowards(Relay(trowel, "Masterok"), markTarget, atOwnDepth: false);
    }

    // The next mark after the current one (round the list) whose target still waits for the trowel.
    private GameObject? NextMark(List<GameObject> marks)
    {
        int n = marks.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = (markIndex + k + n) % n;
            if (!marks[i].ActiveInHierarchy) continue;
            var target = Target(marks[i]);
            if (!target.ActiveInHierarchy) continue;
            markIndex = i;
            return target;
        }
        return null;
    }

    /// <summary>
    /// Swipes the first strip that does not yet look spread, back and forth from a point of its bed, until
    /// both its ends are drawn out. Which way a strip spreads does not show: when a round of swipes
    /// changes nothing, it tries the other axis.
    /// </summary>
    private void Spread()
    {
        var bricks = Singleton<BrikController>.Get();
        SkinnedMeshRenderer? strip = null;
        if (bricks != null)
        {
            var strips = bricks.cements;
            for (int i = 0; i < strips.Count && strip == null; i++) if (!LooksSpread(strips[i])) strip = strips[i];
            // All look done but the screen stays: go over them again in turn, a round each.
            if (strip == null && strips.Count > 0) strip = strips[spreadTurn % strips.Count];
        }
        if (strip == null)
        {
            Rest();
            return;
        }
        if (!Begin(Doing.Spread, strip.GameObject)) return;
        if (!hand.Held)
        {
            if (!Settled(strip.GameObject)) return;
            // Anywhere on the bed the strip lies on, as it is drawn; the lump itself when no bed shows.
            var camera = world.Rendering.MainCamera;
            var bed = camera != null ? BedAim.MarkUnder(camera, strip.Transform.Position, bricks!.phantomMasterok) : null;
            bedAim.SeedOnce(world.Services.Random.Seed);
            swipeFrom = ScreenOf(bed != null ? bedAim.PointOn(bed) : strip.Transform.Position);
            AimSwipe();
            Press(swipeFrom);
            swipeLeg = 0;
            legFrame = 0;
            weightsAtRound = SpreadOf(strip);
            return;
        }
        legFrame++;
        float t = legFrame / (float)FramesPerSwipe;
        // Out and back along one axis; the other coordinate stays exactly where it was.
        MoveTo(swipeFrom + swipeDirection * (swipeLeg % 2 == 0 ? t : 1f - t));
        if (legFrame < FramesPerSwipe) return;
        legFrame = 0;
        swipeLeg++;
        if (swipeLeg % 2 != 0) return;
        if (LooksSpread(strip)) spreadTurn++;
        // A round is over: if the strip did not visibly change, it spreads along the other axis.
        float now = SpreadOf(strip);
        if (now - weightsAtRound < VisibleChange)
        {
            swipeAlongX = !swipeAlongX;
            AimSwipe();
        }
        weightsAtRound = now;
    }

    // Out toward the side of the screen with more room first.
    private void AimSwipe()
    {
        float length = SwipePixels * Scale;
        var size = hand.ScreenSize;
        swipeDirection = swipeAlongX
            ? new Vector2(swipeFrom.X < size.X * 0.5f ? length : -length, 0f)
            : new Vector2(0f, swipeFrom.Y < size.Y * 0.5f ? length : -length);
    }

    /// <summary>Takes the brick once it rests at its presentation pose and drags it onto its ghost.</summary>
    private void Lay(GameObject brick, GameObject ghost)
    {
        if (!Begin(Doing.Lay, brick)) return;
        if (!hand.Held)
        {
            if (!Settled(brick)) return;
            Press(ScreenOf(brick.Transform.Position));
            carryFrames = 0;
            return;
        }
        if (++carryFrames > FramesToCarry)
        {
            // It did not take: let go and pick it up again.
            Rest();
            watched = null;
            return;
        }
        CarryTowards(Relay(brick, "Brick"), Target(ghost), atOwnDepth: true);
    }

    /// <summary>Hammers: presses and keeps the finger down across blows, lifting it now and then for the next brick.</summary>
    private void Hammer(GameObject screen)
    {
        if (!Begin(Doing.Hammer, screen)) return;
        int t = phase % (HammerHoldFrames + 2);
        if (t == 0) Press(Centre);
        else if (t == HammerHoldFrames) hand.Release();
    }
}
