/*
 * Fills screen objects that the canvas already holds with prompts, press areas, progress bars and
 * the components that run each stage. Build goes through the screens one after another, and the
 * private helpers make the pieces that several screens share. Tuning numbers are copied from the
 * stage values into a component before it joins its screen. The canvas must have its screen fields
 * assigned before Build runs, since the null-forgiving marks check nothing at run time.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using static Brickwork.Game.Content.UiKit;

namespace Brickwork.Game.Content;

/// <summary>
/// What the eight stage screens show and carry: the two ingredient buttons, the hold prompts and
/// bars of pouring and mixing, the scoop prompt, the swipe and drag hints, the hit prompt, and the
/// level-1 drag hint that fades by itself.
/// </summary>
internal static class StageScreensBuilder
{
    public static void Build(CanvasControl canvas, StageValues values)
    {
        // Created before the buttons because both click handlers capture it, and added to the
        // screen only once its two button fields are set.
        var choice = new SelectWaterCement();
        var chooser = canvas.selectWaterCementUI!;
        Hint(chooser, "Pick what goes in the bucket");
        // The buttons are 400 wide and centred 230 either side of the middle, which leaves a gap
        // of 60 between them.
        choice.cementBTN = UiKit.Button(chooser, "CementButton", "Cement", Color.FromHex("#9C948A"), V(0.5f, 0f), V(400, 190), V(-230, 330), () => choice.SelectCement());
        choice.waterBTN = UiKit.Button(chooser, "WaterButton", "Water", Color.FromHex("#3F86C8"), V(0.5f, 0f), V(400, 190), V(230, 330), () => choice.SelectWater());
        chooser.AddComponent(choice);

        var pourScreen = canvas.touchEndHoldUI!;
        HoldArea(pourScreen);
        Hint(pourScreen, "Touch and hold to pour");
        var pour = new TouchAndHold
        {
            speedFilling = values.PourSpeedFilling,
            speedShake = values.SpeedShake,
            shakeRange = values.ShakeRange,
            startPosYCement = values.StartPosYCement,
            startPosYWater = values.StartPosYWater,
        };
        // One call sets both fields: the slider is returned and the fill image comes back through
        // the out parameter.
        pour.progressBar = Bar(pourScreen, out pour.FillImg);
        pourScreen.AddComponent(pour);

        var mixScreen = canvas.rotateUI!;
        HoldArea(mixScreen);
        Hint(mixScreen, "Press the stick and stir round the bucket");
        var mix = new Rotate { speedFilling = values.MixSpeedFilling };
        mix.progressBar = Bar(mixScreen, out mix.FillImg);
        mixScreen.AddComponent(mix);

        var giveScreen = canvas.giveCementUI!;
        HoldArea(giveScreen);
        Hint(giveScreen, "Hold to scoop mortar");
        giveScreen.AddComponent(new GiveCement { speedMove = values.SpeedMove });

        var spreadScreen = canvas.dropcementUI!;
        Hint(spreadScreen, "Swipe each strip both ways to spread it");
        spreadScreen.AddComponent(new MoveMasterok { rangeMasterok = values.RangeMasterok, speedMove = values.SpreadSpeedMove });

        var pickScreen = canvas.selectBrickUI!;
        Hint(pickScreen, "Drag the brick onto its place");
        pickScreen.AddComponent<SelectBrick>();

        var hitScreen = canvas.hitBrickUI!;
        HoldArea(hitScreen);
        Hint(hitScreen, "Tap to hammer the bricks down");
        hitScreen.AddComponent<HitBrick>();

        var drag = canvas.tutorialDrag!;
        var card = Box(drag, "Card", Cream.WithAlpha(0.9f), V(0.5f, 0.5f), V(760, 150), V(0, -420), radius: 50);
        // Neither the card nor its text takes the pointer, so a drag can begin underneath the hint
        // while it is still showing.
        card.RaycastTarget = false;
        var text = Label(card.GameObject, "Text", "Drag it with your finger", 56, Ink, V(0.5f), V(740, 140), Vector2.Zero);
        text.RaycastTarget = false;
        drag.AddComponent(new HideAfter { seconds = 2.5f });
    }

    // The whole screen takes the press: the stage listens on the screen object above it.
    private static void HoldArea(GameObject screen) => UiKit.Panel(screen, "HoldArea", Color.Clear);

    private static void Hint(GameObject screen, string text)
    {
        var box = Box(screen, "Prompt", Ink.WithAlpha(0.55f), V(0.5f, 1f), V(900, 120), V(0, -300), radius: 60);
        // The box and its label let presses through, so touching the prompt still counts as
        // touching what lies behind it.
        box.RaycastTarget = false;
        Label(box.GameObject, "Text", text, 50, Cream, V(0.5f), V(880, 110), Vector2.Zero).RaycastTarget = false;
    }

    private static Slider Bar(GameObject screen, out Image? fill)
    {
        var bar = new GameObject("ProgressBar", screen);
        // Shares the prompt's top-centre anchor but sits 130 units lower (430 against 300), which
        // clears the prompt's height of 120.
        bar.Place(V(0.5f, 1f), V(720, 56), V(0, -430));
        var track = UiKit.Panel(bar, "Track", Cream.WithAlpha(0.85f), 28);
        track.RaycastTarget = false;
        var fillGo = new GameObject("Fill", bar);
        var fillRect = fillGo.AddComponent<UiRect>();
        // Stretched over the whole track here; the slider below takes this rect as its fill and
        // starts it at 0.
        fillRect.Stretch();
        fill = fillGo.AddComponent<Image>();
        fill.Color = Color.Red;
        fill.RaycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false; // shows progress; a press on it pours like anywhere else
        slider.Fill = fillRect;
        slider.Value = 0f;
        return slider;
    }
}
