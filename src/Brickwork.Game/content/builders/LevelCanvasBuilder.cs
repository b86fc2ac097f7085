using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Builds a level scene's user interface: the level text, the menu, in-game, win and lost panels,
/// the settings drop-down and the eight stage screens (hidden; each stage fills its own).
/// </summary>
internal static class LevelCanvasBuilder
{
    public const string SettingsOpenState = "SettingsOpen";
    public const string SettingsCloseState = "SettingsClose";
    public const string SettingsClosedState = "SettingsClosed";

    /// <summary>The settings drop-down's size: the language switch (a column at its left), then two switches side by side, each with its label under it.</summary>
    public static readonly Vector2 DropdownSize = V(620, 215);

    /// <summary>Where the coin counter stands (top left); the win panel repeats it there.</summary>
    public static readonly Vector2 CoinBoxAnchor = V(0f, 1f), CoinBoxPosition = V(170, -110);

    /// <summary>Canvas units between the screen's bottom and a result card's, clear of the banner.</summary>
    public const float ResultBottom = 150f;

    /// <summary>A result card's size: low enough that even the tallest wall's foot stands above it in the win view.</summary>
    public const float ResultWidth = 1000f, ResultHeight = 280f;

    public static CanvasControl Build()
    {
        var root = UiKit.Canvas("Canvas");
        var control = new CanvasControl();
        var restart = root.AddComponent<Restart>();

        control._panelMenu = BuildMenu(root, control);
        control._panelInGame = BuildInGame(root);
        control._panelWin = BuildResult(root, "PanelWin", TextKeys.ResultWin, TextKeys.ResultNext, Leaf, () => control.LoadNextLevel());
        control._panelLost = BuildResult(root, "PanelLost", TextKeys.ResultLost, TextKeys.ResultRetry, Brick, restart.RestartScene);

        // Above the panels' shade, so the level reads on every panel.
        var levelBadge = Box(root, "LevelBadge", Cream.WithAlpha(0.92f), V(0.5f, 1f), V(360, 120), V(0, -110), radius: 60);
        levelBadge.RaycastTarget = false;
        control._numLvlText = Label(levelBadge.GameObject, "LevelText", "关卡 ", 72, Ink, V(0.5f), V(340, 110), Vector2.Zero);

        // The stage screens: full-screen layers that the stages open and close in turn.
        control.selectWaterCementUI = Group(root, "SelectWaterCementUI", active: false);
        control.touchEndHoldUI = Group(root, "TouchAndHoldUI", active: false);
        control.rotateUI = Group(root, "RotateUI", active: false);
        control.giveCementUI = Group(root, "GiveCementUI", active: false);
        control.dropcementUI = Group(root, "DropCementUI", active: false);
        control.selectBrickUI = Group(root, "SelectBrickUI", active: false);
        control.hitBrickUI = Group(root, "HitBrickUI", active: false);
        control.tutorialDrag = Group(root, "TutorialDrag", active: false);
        // Where holding is the action (pouring, scooping, hammering), holding Space is holding the pointer.
        control.touchEndHoldUI.AddComponent<KeyHold>();
        control.giveCementUI.AddComponent<KeyHold>();
        control.hitBrickUI.AddComponent<KeyHold>();

        var drop = BuildSettings(root);
        root.AddComponent(control);
        PauseOverlayBuilder.Build(drop.GetComponent<SoundSetting>()!, drop.GetComponent<HapticSetting>()!);
        return control;
    }

    private static GameObject BuildMenu(GameObject root, CanvasControl control)
    {
        var menu = Group(root, "PanelMenu");
        // No shade over the yard: the menu's picture shows in the clear band between the title's
        // badge and the controls (see MenuHeroBuilder).
        var badge = Box(menu, "TitleBadge", Cream.WithAlpha(0.94f), V(0.5f, 0.5f), V(900, 300), V(0, 610), radius: 70).Grows();
        badge.RaycastTarget = false;
        Words(badge.GameObject, "Title", TextKeys.MenuTitle, 140, Brick, V(0.5f, 0.5f), V(880, 190), V(0, 45));
        Words(badge.GameObject, "Subtitle", TextKeys.MenuSubtitle, 50, Ink, V(0.5f, 0.5f), V(880, 80), V(0, -85));
        Button(menu, "StartButton", TextKeys.MenuPlay, Brick, V(0.5f, 0.5f), V(560, 200), V(0, -400), () => control.LevelStart(), fontSize: 96).Grows().IsDefault = true;
        return menu;
    }

    internal static GameObject BuildInGame(GameObject root)
    {
        var panel = Group(root, "PanelInGame");
        var ui = panel.AddComponent<InGameUI>();

        var coins = Box(panel, "CoinBox", Cream.WithAlpha(0.92f), CoinBoxAnchor, V(260, 110), CoinBoxPosition, radius: 55);
        Picture(coins.GameObject, "CoinIcon", SpriteNames.Coin, Color.FromHex("#F2B632"), V(0f, 0.5f), V(80, 80), V(55, 0));
        ui.CoinCounter = Label(coins.GameObject, "CoinCounter", "0", 60, Ink, V(0.5f, 0.5f), V(150, 100), V(30, 0));
        // The level badge above every panel shows the level already; the panel's own level text is
        // kept (the panel fills it from the store) but not shown, so the level reads once.
        var levelChip = Box(panel, "LevelChip", Cream.WithAlpha(0.92f), V(1f, 1f), V(110, 110), V(-240, -110), radius: 55);
        Picture(levelChip.GameObject, "Icon", SpriteNames.Brick, Brick.WithAlpha(0.35f), V(0.5f), V(90, 90), Vector2.Zero).RaycastTarget = false;
        ui.NumLevel = Label(levelChip.GameObject, "NumLevel", "0", 56, Ink, V(0.5f), V(110, 100), Vector2.Zero);
        levelChip.GameObject.SetActive(false);
        panel.AddComponent(new ShowStoredCounts { Display = ui });

        // The five progress displays, hidden until content drives them.
        var line = Group(panel, "LineBar", active: false);
        line.Place(V(0.5f, 1f), V(600, 48), V(0, -260));
        Panel(line, "Track", Cream.WithAlpha(0.8f), 24);
        var fill = Panel(line, "FillArea", Color.Clear);
        ui.Fill = Picture(fill.GameObject, "Fill", SpriteNames.Bar, Leaf, V(0.5f), V(600, 48), Vector2.Zero);
        ui.Fill.FillMethod = FillMethod.Horizontal;
        ui.Fill.FillOrigin = FillOrigin.Left;
        ui.ImageLineKnob = Picture(line, "Knob", SpriteNames.Knob, Brick, V(0.5f), V(70, 70), V(250, 0)).Rect;
        ui.RegionLineBar = line;

        var stage = Group(panel, "StageBar", active: false);
        stage.Place(V(0.5f, 1f), V(600, 80), V(0, -340));
        ui._regionStageBar = stage;
        ui._stageComplete1 = Picture(stage, "Stage1", SpriteNames.Star, Leaf, V(0.5f), V(70, 70), V(-200, 0)).GameObject;
        ui._stageComplete2 = Picture(stage, "Stage2", SpriteNames.Star, Leaf, V(0.5f), V(70, 70), V(0, 0)).GameObject;
        ui._stageComplete3 = Picture(stage, "Stage3", SpriteNames.Star, Leaf, V(0.5f), V(70, 70), V(200, 0)).GameObject;

        var arrow = Group(panel, "RadialBarArrow", active: false);
        arrow.Place(V(0.5f, 1f), V(220, 220), V(0, -480));
        Picture(arrow, "Dial", SpriteNames.Dial, Cream, V(0.5f), V(220, 220), Vector2.Zero);
        ui._fillBarArrow = Picture(arrow, "Fill", SpriteNames.Ring, Leaf, V(0.5f), V(220, 220), Vector2.Zero);
        // The needle's sprite is made for a dial of its own size: its tip reaches the dial's ticks.
        ui.ImageRadialKnob = Picture(arrow, "Knob", SpriteNames.Arrow, Brick, V(0.5f), V(220, 220), Vector2.Zero).Rect;
        ui.RegionRadialBar = arrow;
        ui._regionRadialBarArrow = arrow;

        var simple = FaceDial(panel, "RadialBarSimple", SpriteNames.FaceDefault, out ui._fillBarSimple, out ui._smileySimple);
        ui._smileySimpleDefault = Holder(simple, "FaceDefault", SpriteNames.FaceDefault);
        ui._smileySimpleHappy = Holder(simple, "FaceHappy", SpriteNames.FaceHappy);
        ui._colorSimpleStart = Color.FromHex("#E8A33D");
        ui._colorSimpleDone = Leaf;
        simple.AddComponent(PulseAnimator.Build());
        ui._regionRadialBarSimple = simple;

        var losing = FaceDial(panel, "RadialBarLosing", SpriteNames.FaceStart, out ui._fillBarLosing, out ui._smileyLosing);
        ui._smileyLosingLosing = Holder(losing, "FaceLosing", SpriteNames.FaceSad);
        ui._smileyLosingBead = Holder(losing, "FaceBead", SpriteNames.FaceWorried);
        ui._smileyLosingStart = Holder(losing, "FaceStart", SpriteNames.FaceDefault);
        ui._smileyLosingGood = Holder(losing, "FaceGood", SpriteNames.FaceSmile);
        ui._smileyLosingHappy = Holder(losing, "FaceHappy", SpriteNames.FaceHappy);
        ui._colorLosingStart = Color.FromHex("#E8A33D");
        ui._colorLosingDone = Leaf;
        ui._colorLosingLost = Brick;
        ui._particleGood = Sparkle(losing, "GoodSparkle", ParticleSprite.Star, Leaf);
        ui._particleBead = Sparkle(losing, "BadSparkle", ParticleSprite.Drop, Brick);
        ui._regionRadialBarLosing = losing;
        return panel;
    }

    // A hidden round gauge: a ring filled radially from the top, with a face in the middle.
    private static GameObject FaceDial(GameObject panel, string name, string face, out Image fill, out Image smiley)
    {
        var dial = Group(panel, name, active: false);
        dial.Place(V(0.5f, 1f), V(220, 220), V(0, -480));
        Picture(dial, "Back", SpriteNames.Ring, Cream, V(0.5f), V(220, 220), Vector2.Zero);
        fill = Picture(dial, "Fill", SpriteNames.Ring, Leaf, V(0.5f), V(220, 220), Vector2.Zero);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0;
        smiley = Picture(dial, "Face", face, Color.White, V(0.5f), V(120, 120), Vector2.Zero);
        return dial;
    }

    // A hidden image that only holds a picture for another image to take.
    private static Image Holder(GameObject parent, string name, string sprite)
    {
        var img = Picture(parent, name, sprite, Color.White, V(0.5f), V(1, 1), Vector2.Zero);
        img.GameObject.SetActive(false);
        return img;
    }

    private static ParticleEffect Sparkle(GameObject parent, string name, ParticleSprite sprite, Color color)
    {
        var go = new GameObject(name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = sprite;
        fx.Duration = 0.4f;
        fx.RateOverTime = 0;
        fx.Bursts = new[] { new ParticleBurst(0f, 12) };
        fx.Lifetime = 0.6f;
        fx.StartSpeed = 1.5f;
        fx.SpreadAngle = 180f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0);
        fx.StartSize = 0.12f;
        fx.EndSize = 0.04f;
        return fx;
    }

    private static GameObject BuildResult(GameObject root, string name, string title, string action, Color color, Action onClick)
    {
        var panel = Group(root, name);
        // No shade over the yard and a low sheet of a card: the wall just built stays in sight above
        // it, and the card pops up over the yard (clear of the banner's strip at the very bottom). The
        // title on the top row, the controls on the bottom one.
        var card = Box(panel, "Card", Cream, V(0.5f, 0f), V(ResultWidth, ResultHeight), V(0, ResultBottom + ResultHeight / 2), radius: 50);
        bool win = name == "PanelWin";
        Words(card.GameObject, "Title", title, 64, Ink, V(0.5f, 1f), V(win ? 460 : 900, 90), V(win ? -250 : 0, -62));
        Button(card.GameObject, win ? "NextButton" : "RetryButton", action, color, V(0.5f, 0f), V(400, 120), V(win ? 260 : 0, 78), onClick, fontSize: 64).IsDefault = true;
        card.GameObject.AddComponent<PopIn>();
        return panel;
    }

    // Returns the drop-down, which holds the two switches.
    private static GameObject BuildSettings(GameObject root)
    {
        var settings = Group(root, "Settings");
        var controller = new MainSettingController { nameOn = SettingsOpenState, nameOff = SettingsCloseState };
        IconButton(settings, "SettingsButton", SpriteNames.Gear, V(1f, 1f), 120, V(-100, -110), controller.Click);

        // The drop-down is always built active (so its switches read the store at load) and shown
        // or tucked away by its animator. It unfolds from under the gear to its left, along the top
        // of the screen: over the level badge (which says nothing to press), clear of the stage
        // screens' buttons and bars below. Each switch says what it does.
        var drop = Group(settings, "Dropdown");
        drop.Place(V(1f, 1f), DropdownSize, V(-170, -40), pivot: V(1f, 1f));
        drop.Transform.LocalScale = new Vector3(1, 0, 1);
        // Opaque, a shade darker than the round switches on it, so they read as buttons.
        Panel(drop, "Back", Color.FromHex("#EFE1CB"), 50);

        var sound = drop.AddComponent<SoundSetting>();
        var soundButton = IconButton(drop, "SoundToggle", SpriteNames.Speaker, V(0.45f, 1f), 110, V(0, -80), sound.OnOffSound);
        sound.offIcon = Picture(soundButton.GameObject, "Off", SpriteNames.Slash, Brick, V(0.5f), V(90, 90), Vector2.Zero).GameObject;
        Words(drop, "SoundLabel", TextKeys.SettingsSound, 40, Ink, V(0.45f, 1f), V(190, 60), V(0, -175)).RaycastTarget = false;
        var haptic = drop.AddComponent<HapticSetting>();
        var hapticButton = IconButton(drop, "HapticToggle", SpriteNames.Vibrate, V(0.78f, 1f), 110, V(0, -80), haptic.OnOffSound);
        haptic.offIcon = Picture(hapticButton.GameObject, "Off", SpriteNames.Slash, Brick, V(0.5f), V(90, 90), Vector2.Zero).GameObject;
        // The desktop has no vibration: this switch turns the screen-edge glow on and off, so it says so.
        Words(drop, "HapticLabel", TextKeys.SettingsEdgeGlow, 40, Ink, V(0.78f, 1f), V(190, 60), V(0, -175)).RaycastTarget = false;
        LanguageSwitchBuilder.Build(drop, V(0f, 0.5f), V(90, 0), V(150, 58), 8, 32, column: true);

        var open = new AnimationClip(SettingsOpenState, 0.2f).Scale("Dropdown", KeyEasing.EaseInOut, (0f, new Vector3(1, 0, 1)), (0.2f, Vector3.One));
        var close = new AnimationClip(SettingsCloseState, 0.2f).Scale("Dropdown", KeyEasing.EaseInOut, (0f, Vector3.One), (0.2f, new Vector3(1, 0, 1)));
        // An animator starts its default state when enabled: a still, tucked-away pose, so a level
        // does not open on the drop-down folding shut.
        var closed = new AnimationClip(SettingsClosedState, 0.2f).Scale("Dropdown", KeyEasing.Linear, (0f, new Vector3(1, 0, 1)), (0.2f, new Vector3(1, 0, 1)));
        var animator = settings.AddComponent<Animator>();
        animator.AddState(SettingsClosedState, closed).AddState(SettingsCloseState, close).AddState(SettingsOpenState, open);
        controller.anim = animator;
        settings.AddComponent(controller);
        return drop;
    }
}
