using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using Brickwork.Game.Services;

namespace Brickwork.Game.Bot;

/// <summary>
/// Plays the game as a person would, with one finger on the screen and nothing else. Once a frame,
/// before the frame reads its input, <see cref="Act"/> looks at what is on screen — which panel or
/// stage screen is open, how the stick, the trowel, the marks, the strips, the bricks and their
/// ghosts are drawn through the main camera (<see cref="ScreenOutline"/>), whether a thing has stopped
/// moving, how far a strip has visibly spread — and moves the <see cref="IAutoplayHand"/>: it taps
/// controls, holds to pour and to scoop, stirs in circles, carries the trowel over the marks, swipes
/// each strip both ways, drags each brick until it is drawn over its ghost and lets go there, hammers,
/// presses the next-level control and closes a full-screen ad once its close control can be pressed.
/// It presses a thing at a point of its drawn shape (a seeded random one, not only the middle), and
/// aims only at what is drawn: never at a place at a depth the screen does not show. It calls no game
/// method and keeps out of the components' state; it finds objects through the level's public lists
/// and names, as an eye finds them on screen. Nothing is assumed about a wall's shape: courses, gaps
/// and brick sizes are whatever it sees. With <see cref="Paced"/> it moves at a person's pace (a
/// reaction before each gesture, short pauses after, a hand no faster than
/// <see cref="MaxPixelsPerSecond"/>, a few pixels of tremor); without, it skips the waiting, never
/// the aiming. Steady-state frames allocate nothing.
/// </summary>
public sealed class Autoplay
{
    private enum Doing { Nothing, Tap, Hold, Stir, Trowel, Spread, Lay, Hammer }

    // Distances are tuned on the phone's 1920-pixel-high screen and scale with the screen's height
    // (a strip spreads by pointer travel over the screen's height).
    private const float ReferenceHeight = 1920f;
    private const float StirRadius = 40f;
    private const float StirTurnPerFrame = 0.25f;

    /// <summary>The fastest a hand carries something across the screen.</summary>
    public const float MaxPixelsPerSecond = 3000f;

    /// <summary>A reaction before each gesture, in seconds, when paced.</summary>
    public const float ReactionMin = 0.15f, ReactionMax = 0.5f;

    /// <summary>How much of a ghost's drawn outline the brick must cover before the bot lets go.</summary>
    public const float CoverToLetGo = 0.9f;

    /// <summary>How much of a mark's drawn width the trowel must span before the bot counts it as over it.</summary>
    public const float CoverAcross = 0.9f;

    // A pause after a gesture, in seconds, when paced.
    private const float PauseMin = 0.1f, PauseMax = 0.3f;

    // The aim of a carry is off by up to this, in pixels of the reference screen; a paced hand trembles by up to a third of it.
    private const float AimJitter = 4f;

    // The bot's own random numbers: the game's generator is left to the game.
    private const ulong BotStream = 0xB07_4A4D;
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

    private readonly RandomSource random;
    private readonly ScreenOutline carriedOutline = new();
    private readonly ScreenOutline targetOutline = new();

    /// <summary>
    /// A bot that plays <paramref name="world"/> (it must be current while <see cref="Act"/> runs) with
    /// <paramref name="hand"/>; <paramref name="seed"/> chooses where it presses and how its hand wavers.
    /// </summary>
    public Autoplay(World world, IAutoplayHand hand, ulong seed = 1)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.hand = hand ?? throw new ArgumentNullException(nameof(hand));
        random = new RandomSource(seed, BotStream);
    }

    /// <summary>At a person's pace: reactions, pauses and tremor by the clock (the window's attract mode); otherwise as fast as the frames come.</summary>
    public bool Paced;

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

    private float waiting;   // seconds still to wait before the hand moves (paced)
    private Vector2 aimOffset; // how far this carry's aim is off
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

    // Where a thumb lands on a screen that takes a press anywhere: around the middle.
    private Vector2 NearCentre() => Centre + new Vector2(random.Value - 0.5f, random.Value - 0.5f) * (hand.ScreenSize * 0.3f);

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
        if (waiting > 0)
        {
            waiting -= world.Clock.UnscaledDeltaTime;
            return;
        }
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
            int ghost = shownGhost.Of(bricks.phantombriks, world);
            if (ghost >= 0 && ghost < bricks.briks.Count)
            {
                Lay(bricks.briks[ghost], bricks.phantombriks[ghost]);
                return;
            }
            if (shownMark.Of(bricks.phantomMasterok, world) >= 0)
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

    // The first shown of the ghosts and of the marks, looked for again only once something was shown or hidden.
    private FirstOfShown shownGhost, shownMark;

    private struct FirstOfShown
    {
        private List<GameObject>? list;
        private int count;
        private int version;
        private int first;

        public int Of(List<GameObject> objects, World world)
        {
            if (objects == list && objects.Count == count && world.ActivationVersion == version) return first;
            (list, count, version) = (objects, objects.Count, world.ActivationVersion);
            first = FirstShown(objects);
            return first;
        }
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
        carriedOutline.Release();
        targetOutline.Release();
        shownGhost = default;
        shownMark = default;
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

    // A point well inside a control, as a fingertip lands on a button: anywhere in its middle half.
    private Vector2 PointOn(GameObject control)
    {
        var rect = control.GetComponent<UiRect>();
        if (rect == null) return Vector2.Zero;
        var r = rect.ScreenRect;
        return r.Center + new Vector2((random.Value - 0.5f) * 0.5f * r.Width, (random.Value - 0.5f) * 0.5f * r.Height);
    }

    /// <summary>The drawn outline of <paramref name="thing"/> through the main camera, into <paramref name="into"/>; false when it is not drawn.</summary>
    private bool Look(GameObject? thing, ScreenOutline into) => into.Of(thing, world.Rendering.MainCamera);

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
            Rest();
            return false;
        }
        doing = what;
        subject = about;
        phase = 0;
        aimOffset = new Vector2(random.Value - 0.5f, random.Value - 0.5f) * (2 * AimJitter * Scale);
        // A person takes a moment to see what comes next before reaching for it.
        if (!Paced) return true;
        waiting = random.Range(ReactionMin, ReactionMax);
        return false;
    }

    private void Rest()
    {
        if (hand.Held)
        {
            hand.Release();
            if (Paced) waiting = random.Range(PauseMin, PauseMax);
        }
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
        if (t == 0) Press(PointOn(control));
        else if (t == 1)
        {
            hand.Release();
            return true;
        }
        return false;
    }

    /// <summary>
    /// One frame of carrying <paramref name="carried"/> (held) toward <paramref name="target"/> as the
    /// eye guides a hand, by their drawn outlines alone: the hand moves by how far the carried thing's
    /// middle is drawn from the target's (only across with <paramref name="across"/>: the trowel keeps
    /// to its line along the wall), at most a hand's speed in a frame, and keeps correcting until it
    /// is there. Returns how much of the target's drawn outline (its width, <paramref name="across"/>)
    /// the carried thing covered before the move; 0 when either is not drawn.
    /// </summary>
    public float CarryOnto(GameObject carried, GameObject target, bool across = false)
    {
        if (!Look(carried, carriedOutline) || !Look(target, targetOutline)) return 0;
        float covered = across ? carriedOutline.CoversAcross(targetOutline) : carriedOutline.Covers(targetOutline);
        var gap = targetOutline.Centre + aimOffset - carriedOutline.Centre;
        if (across) gap.Y = 0;
        var step = gap * 0.5f;
        float dt = Math.Max(world.Clock.UnscaledDeltaTime, 1f / 60f);
        float max = MaxPixelsPerSecond * dt;
        float length = step.Length();
        if (length > max) step *= max / length;
        if (Paced) step += new Vector2(random.Value - 0.5f, random.Value - 0.5f) * (AimJitter * Scale * 0.66f);
        MoveTo(hand.Position + step);
        return covered;
    }

    /// <summary>Presses <paramref name="thing"/> at a point of its drawn shape; false (and no press) when it is not drawn.</summary>
    public bool PressOn(GameObject thing)
    {
        if (!Look(thing, carriedOutline)) return false;
        Press(carriedOutline.PointInside(random));
        return true;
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
        if (!hand.Held) Press(NearCentre());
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
            if (!Look(stick, carriedOutline)) return;
            stirCentre = carriedOutline.PointInside(random);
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
            if (!Settled(trowel) || !PressOn(trowel)) return;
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
        CarryOnto(trowel, markTarget, across: true);
    }

    // The next mark after the current one (round the list) that still shows: a mark the trowel took is gone.
    private GameObject? NextMark(List<GameObject> marks)
    {
        int n = marks.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = (markIndex + k + n) % n;
            if (!marks[i].ActiveInHierarchy) continue;
            markIndex = i;
            return marks[i];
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

    /// <summary>
    /// Takes the brick once it rests at its presentation pose and drags it until it is drawn over its
    /// ghost, and lets go there (it is taken on the way, as a rule, and glides onto its place). One
    /// that is let go and not taken comes back to be taken up again.
    /// </summary>
    private void Lay(GameObject brick, GameObject ghost)
    {
        if (!Begin(Doing.Lay, brick)) return;
        if (!hand.Held)
        {
            if (!Settled(brick) || !PressOn(brick)) return;
            carryFrames = 0;
            return;
        }
        if (++carryFrames > FramesToCarry || CarryOnto(brick, ghost) >= CoverToLetGo)
        {
            // Over the ghost, or too long at it: let go, and take it up again if it was not taken.
            Rest();
            watched = null;
        }
    }

    /// <summary>Hammers: presses and keeps the finger down across blows, lifting it now and then for the next brick.</summary>
    private void Hammer(GameObject screen)
    {
        if (!Begin(Doing.Hammer, screen)) return;
        int t = phase % (HammerHoldFrames + 2);
        if (t == 0) Press(NearCentre());
        else if (t == HammerHoldFrames) hand.Release();
    }
}
