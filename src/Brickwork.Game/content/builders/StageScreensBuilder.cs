using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// What the eight stage screens show the player, built under the screen objects of the level's
/// canvas: the two ingredient buttons; a hold prompt and the pour bar; the mix bar and a stir hint; a
/// hold prompt and the scoop's bar; a swipe hint; the hit prompt; the prompts of the marks and of the
/// laying, which have no screen of their own (<see cref="Interface.StagePrompts"/>); and the drag
/// hint, which plays once each time it opens and closes itself (or when its brick is let go). Screens that take a press get a
/// clear area over the whole screen, so a press anywhere lands on them.
/// </summary>
internal static class StageScreensBuilder
{
    public const string DragHintClip = "TutorialDrag";

    private static readonly Color Water = Color.FromHex("#3F86D6");
    private static readonly Color Sack = Color.FromHex("#C9A064");

    /// <summary>Builds the screens and puts each its stage component, with the level's values; hands back the drag hint's player.</summary>
    public static AnimationPlayer Build(CanvasControl screens, LevelDescription level)
    {
        var choice = screens.selectWaterCementUI!;
        Prompt(choice, "Prompt", TextKeys.StageChoose, null, 300);
        // In the empty sky above the bucket: the containers they choose stay in sight below them.
        var water = Button(choice, "WaterButton", "", Water, V(0.5f, 1f), V(400, 400), V(-230, -640), null);
        Icon(water.GameObject, "water", TextKeys.StageWater);
        var cement = Button(choice, "CementButton", "", Sack, V(0.5f, 1f), V(400, 400), V(230, -640), null);
        Icon(cement.GameObject, "cement", TextKeys.StageCement);
        var select = new SelectWaterCement { cementBTN = cement, waterBTN = water };
        cement.OnClick.AddListener(select.SelectCement);
        water.OnClick.AddListener(select.SelectWater);
        choice.AddComponent(select);

        var pour = screens.touchEndHoldUI!;
        PressArea(pour);
        var (pourBar, pourFill) = Bar(pour, "ProgressBar");
        Prompt(pour, "Prompt", TextKeys.StagePour, "hand", 360).GetComponent<LocalText>()!.ClickKey = TextKeys.StagePourClick;
        var p = level.Pouring;
        pour.AddComponent(new TouchAndHold
        {
            speedFilling = p.SpeedFilling,
            speedShake = p.SpeedShake,
            shakeRange = p.ShakeRange,
            progressBar = pourBar,
            FillImg = pourFill,
            nextBtn = Hidden(pour, "NextButton"),
            startPosYCement = p.StartPosYCement,
            startPosYWater = p.StartPosYWater,
        });

        var mix = screens.rotateUI!;
        PressArea(mix);
        var (mixBar, mixFill) = Bar(mix, "ProgressBar");
        StirHint(mix);
        mix.AddComponent(new Rotate
        {
            speedFilling = level.Mixing.SpeedFilling,
            progressBar = mixBar,
            FillImg = mixFill,
            nextBTN = Hidden(mix, "NextButton"),
        });

        var scoop = screens.giveCementUI!;
        PressArea(scoop);
        var (scoopBar, scoopFill) = Bar(scoop, "ProgressBar");
        // Two lines once it says to keep holding.
        var scoopPrompt = Prompt(scoop, "Prompt", TextKeys.StageScoop, "trowel", 360, fontSize: 54);
        var scoopProgress = scoop.AddComponent<ScoopProgress>();
        scoopProgress.Bar = scoopBar;
        scoopProgress.Fill = scoopFill;
        scoopProgress.Prompt = scoopPrompt;
        scoop.AddComponent(new GiveCement { speedMove = level.Loading.SpeedMove });

        var spread = screens.dropcementUI!;
        SwipeHint(spread);
        spread.AddComponent(new MoveMasterok { rangeMasterok = level.Spreading.RangeMasterok, speedMove = level.Spreading.SpeedMove });

        StagePrompts(screens.selectBrickUI!.Parent!);
        // Room for every brick of the wall: handing one out allocates nothing.
        int bricks = 0;
        foreach (var course in level.Wall.Courses) bricks += course.Bricks;
        screens.selectBrickUI.AddComponent(new SelectBrick { bricks = new(bricks) });

        var hit = screens.hitBrickUI!;
        PressArea(hit);
        Prompt(hit, "Prompt", TextKeys.StageHammer, "hammer", 360);
        hit.AddComponent<HitBrick>();

        return DragHint(screens.tutorialDrag!);
    }

    // A clear panel over the whole screen, first child, so it lies under what the screen shows.
    private static void PressArea(GameObject screen) => Panel(screen, "PressArea", Color.Clear);

    private static void Icon(GameObject button, string sprite, string labelKey)
    {
        Picture(button, "Icon", sprite, Cream, V(0.5f), V(220, 220), V(0, 40)).RaycastTarget = false;
        Words(button, "Label", labelKey, 64, Cream, V(0.5f), V(380, 90), V(0, -135));
    }

    // The stages without a screen of their own (the marks, the laying) get theirs here, where the
    // others' prompts sit.
    private static void StagePrompts(GameObject canvas)
    {
        var group = Group(canvas, "StagePrompts");
        var prompts = group.AddComponent<StagePrompts>();
        prompts.MarksLabel = Prompt(group, "MarksPrompt", TextKeys.StageMarks, "trowel", 360, fontSize: 54);
        prompts.Marks = prompts.MarksLabel.GameObject.Parent!;
        prompts.Lay = Prompt(group, "LayPrompt", TextKeys.StageLay, "brick", 360, fontSize: 54).GameObject.Parent!;
        prompts.Marks.SetActive(false);
        prompts.Lay.SetActive(false);
    }

    private static Text Prompt(GameObject screen, string name, string textKey, string? sprite, float y, float fontSize = 60)
    {
        var box = Box(screen, name, Cream.WithAlpha(0.92f), V(0.5f, 0f), V(760, 150), V(0, y), radius: 75).Grows();
        box.RaycastTarget = false;
        if (sprite != null)
        {
            Picture(box.GameObject, "Icon", sprite, Brick, V(0f, 0.5f), V(110, 110), V(85, 0)).RaycastTarget = false;
            return Words(box.GameObject, "Text", textKey, fontSize, Ink, V(0.5f), V(580, 130), V(55, 0));
        }
        return Words(box.GameObject, "Text", textKey, fontSize, Ink, V(0.5f), V(720, 130), Vector2.Zero);
    }

    /// <summary>A progress bar (a slider the player cannot move) whose fill the stage colours.</summary>
    private static (Slider, Image) Bar(GameObject screen, string name)
    {
        var bar = Group(screen, name);
        bar.Place(V(0.5f, 1f), V(720, 64), V(0, -300)).Grows();
        Panel(bar, "Track", Cream.WithAlpha(0.9f), 32);
        var area = Group(bar, "FillArea");
        var fill = Picture(area, "Fill", "bar", ProgressColour.Start, V(0f, 0.5f), V(0, 44), V(0, 0));
        var rect = fill.GetComponent<UiRect>()!;
        rect.SetAnchors(V(0f, 0f), V(0f, 1f));
        rect.SizeDelta = V(0, -14);
        rect.Pivot = V(0f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        fill.RaycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Fill = rect;
        slider.Value = 0;
        // The tick at the bar's end says full in a shape as well as a colour.
        var done = Picture(bar, "Done", SpriteNames.Check, Ink, V(1f, 0.5f), V(76, 76), V(-8, 0)).GameObject;
        done.GetComponent<Image>()!.RaycastTarget = false;
        done.SetActive(false);
        bar.AddComponent(new BarTint { bar = slider, fill = fill, done = done });
        return (slider, fill);
    }

    private static GameObject Hidden(GameObject screen, string name)
    {
        var b = Button(screen, name, TextKeys.StageNext, Leaf, V(0.5f, 0f), V(360, 130), V(0, 560), null, fontSize: 56);
        b.GameObject.SetActive(false);
        return b.GameObject;
    }

    // A circular arrow chasing its head round a faint ring, beside the words.
    private static void StirHint(GameObject screen)
    {
        var hint = Group(screen, "StirHint");
        hint.Place(V(0.5f, 0f), V(760, 300), V(0, 395));
        var box = Panel(hint, "Back", Cream.WithAlpha(0.92f), 75);
        box.RaycastTarget = false;
        var ring = Picture(hint, "Ring", SpriteNames.Ring, Brick.WithAlpha(0.3f), V(0f, 0.5f), V(200, 200), V(130, 0));
        ring.RaycastTarget = false;
        var arrow = Picture(ring.GameObject, "Arrow", SpriteNames.Stir, Brick, V(0.5f), V(StirArrowSize), Vector2.Zero);
        arrow.RaycastTarget = false;
        Words(hint, "Text", TextKeys.StageStir, 58, Ink, V(0.5f), V(480, 200), V(110, 0));
        var spin = new AnimationClip("Spin", 1.2f, WrapMode.Loop)
            .Rotation("Ring/Arrow", (0f, Quaternion.Identity), (0.4f, StageLook.AxisAngle(Vector3.UnitZ, 120)), (0.8f, StageLook.AxisAngle(Vector3.UnitZ, 240)), (1.2f, Quaternion.Identity));
        var p = hint.AddComponent<AnimationPlayer>();
        p.DefaultClip = spin;
    }

    /// <summary>
    /// The stir hint's circular arrow, square, in canvas units: its ring (0.6 of the half cell) then
    /// lies on the middle of the 200-unit ring's (0.7 of its half).
    /// </summary>
    public const float StirArrowSize = 200 * 0.7f / 0.6f;

    // Two bold arrows either side of a sweeping hand, turned to the axis of the strip to spread next
    // (SwipeHintAxis); the hand's sweep stops short of them.
    private static void SwipeHint(GameObject screen)
    {
        var hint = Group(screen, "SwipeHint");
        hint.Place(V(0.5f, 0f), V(760, 260), V(0, 380));
        Panel(hint, "Back", Cream.WithAlpha(0.92f), 75).RaycastTarget = false;
        Words(hint, "Text", TextKeys.StageSpread, 56, Ink, V(0.5f, 1f), V(720, 90), V(0, -60));
        var left = Picture(hint, "Left", SpriteNames.Swipe, Brick, V(0.5f), V(SwipeArrowSize), V(-270, -45));
        var right = Picture(hint, "Right", SpriteNames.Swipe, Brick, V(0.5f), V(SwipeArrowSize), V(270, -45));
        var hand = Picture(hint, "Hand", "hand", Ink, V(0.5f), V(110, 110), V(0, -60));
        left.RaycastTarget = right.RaycastTarget = hand.RaycastTarget = false;
        left.Rect!.Rotation = SwipeHintAxis.LeftAcross;
        right.Rect!.Rotation = SwipeHintAxis.RightAcross;
        var across = new AnimationClip(SwipeHintAxis.AcrossClip, 1.6f, WrapMode.Loop)
            .Position("Hand", KeyEasing.EaseInOut, (0f, new Vector3(-130, -60, 0)), (0.8f, new Vector3(130, -60, 0)), (1.6f, new Vector3(-130, -60, 0)));
        var upDown = new AnimationClip(SwipeHintAxis.UpDownClip, 1.6f, WrapMode.Loop)
            .Position("Hand", KeyEasing.EaseInOut, (0f, new Vector3(0, -30, 0)), (0.8f, new Vector3(0, -80, 0)), (1.6f, new Vector3(0, -30, 0)));
        var p = hint.AddComponent<AnimationPlayer>();
        p.DefaultClip = across;
        p.AddClip(upDown);
        var axis = hint.AddComponent<SwipeHintAxis>();
        axis.Left = left.Rect;
        axis.Right = right.Rect;
        axis.Sweep = p;
    }

    /// <summary>The swipe hint's arrows, square (the sprite keeps its shape), in canvas units.</summary>
    public const float SwipeArrowSize = 160;

    // Shown by the stages, never closed by them: it plays its little drag once and closes itself, or
    // earlier when the thing is let go or the screen changes (DragHintCloser).
    private static AnimationPlayer DragHint(GameObject screen)
    {
        var hand = Picture(screen, "Hand", "hand", Cream, V(0.5f), V(170, 170), V(-160, -80));
        hand.RaycastTarget = false;
        var label = Box(screen, "Note", Ink.WithAlpha(0.7f), V(0.5f), V(520, 110), V(0, -300), radius: 55);
        label.RaycastTarget = false;
        Words(label.GameObject, "Text", TextKeys.StageDragIt, 64, Cream, V(0.5f), V(500, 100), Vector2.Zero);
        var from = new Vector3(-160, -80, 0);
        var to = new Vector3(160, -160, 0);
        var clip = new AnimationClip(DragHintClip, 2.6f)
            .Position("Hand", KeyEasing.EaseInOut, (0f, from), (0.25f, from), (1.05f, to), (1.3f, from), (2.1f, to))
            .Color("Hand", KeyEasing.EaseInOut, (0f, Cream.WithAlpha(0)), (0.25f, Cream), (2.1f, Cream), (2.6f, Cream.WithAlpha(0)))
            .Active("", (0f, true), (2.6f, false));
        var p = screen.AddComponent<AnimationPlayer>();
        p.DefaultClip = clip;
        screen.AddComponent<DragHintCloser>();
        return p;
    }
}
