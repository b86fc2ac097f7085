using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Builds the pause overlay of a level scene: its own canvas above the game's (and below the ads'),
/// a shade that takes every press, and a card with Resume (the default control), the two switches
/// (the same ones the settings drop-down holds), the language switch, restart, quit to the menu and
/// quit the game.
/// </summary>
internal static class PauseOverlayBuilder
{
    /// <summary>Above the level's canvas, below the ad overlay's.</summary>
    public const int SortOrder = 100;

    public static PauseMenu Build(SoundSetting sound, HapticSetting haptic)
    {
        var root = UiKit.Canvas("PauseCanvas", SortOrder);
        var menu = root.AddComponent<PauseMenu>();
        menu.sound = sound;
        menu.haptic = haptic;

        var overlay = Group(root, "PauseOverlay");
        Panel(overlay, "Shade", Shade);
        // The shade keeps UI presses off; this keeps the bricks and the trowel out of reach too.
        overlay.AddComponent<PointerBlocker>();
        var card = Box(overlay, "PauseCard", Cream, V(0.5f), V(820, 1560), V(0, 0), radius: 60).Grows().GameObject;
        Words(card, "Title", TextKeys.PauseTitle, 110, Ink, V(0.5f, 1f), V(760, 160), V(0, -120));

        var resume = Button(card, "ResumeButton", TextKeys.PauseResume, Leaf, V(0.5f, 1f), V(600, 190), V(0, -330), menu.Resume, fontSize: 84);
        resume.IsDefault = true;

        var soundButton = IconButton(card, "PauseSoundToggle", "speaker", V(0.5f, 1f), 140, V(-150, -540), menu.ToggleSound);
        menu.soundOffIcon = Picture(soundButton.GameObject, "Off", "slash", Brick, V(0.5f), V(110, 110), Vector2.Zero).GameObject;
        Words(card, "SoundLabel", TextKeys.SettingsSound, 40, Ink, V(0.5f, 1f), V(260, 60), V(-150, -650)).RaycastTarget = false;
        var hapticButton = IconButton(card, "PauseHapticToggle", "vibrate", V(0.5f, 1f), 140, V(150, -540), menu.ToggleHaptic);
        menu.hapticOffIcon = Picture(hapticButton.GameObject, "Off", "slash", Brick, V(0.5f), V(110, 110), Vector2.Zero).GameObject;
        Words(card, "HapticLabel", TextKeys.SettingsEdgeGlow, 40, Ink, V(0.5f, 1f), V(260, 60), V(150, -650)).RaycastTarget = false;
        // The icon buttons are cream on a cream card: a ring of ink shows where they are.
        soundButton.GetComponent<Panel>()!.Color = Color.FromHex("#F1E2CB");
        hapticButton.GetComponent<Panel>()!.Color = Color.FromHex("#F1E2CB");

        LanguageSwitchBuilder.Build(card, V(0.5f, 1f), V(0, -742), V(220, 88), 20, 42);

        Button(card, "RestartButton", TextKeys.PauseRestart, Brick, V(0.5f, 1f), V(600, 130), V(0, -870), menu.RestartLevel, fontSize: 60);
        Button(card, "MenuButton", TextKeys.PauseMenu, Ink.WithAlpha(0.85f), V(0.5f, 1f), V(600, 130), V(0, -1025), menu.QuitToMenu, fontSize: 60);
        Button(card, "QuitButton", TextKeys.PauseQuit, Ink.WithAlpha(0.85f), V(0.5f, 1f), V(600, 130), V(0, -1180), menu.QuitGame, fontSize: 60);

        // The gentler controls and the colour-blind marks: four switches that say what is on. The
        // card's middle stays clear of every control (a press there is no press).
        var access = card.AddComponent<AccessSwitches>();
        access.hold = Switch(card, "HoldSwitch", V(-195, -1330), access.ToggleHold);
        access.size = Switch(card, "SizeSwitch", V(195, -1330), access.NextSize);
        access.motion = Switch(card, "MotionSwitch", V(-195, -1465), access.ToggleMotion);
        access.colours = Switch(card, "ColourSwitch", V(195, -1465), access.ToggleColours);

        menu.overlay = overlay;
        return menu;
    }

    private static Text Switch(GameObject card, string name, Vector2 at, Action onClick)
    {
        var b = Button(card, name, "", Leaf.WithAlpha(0.9f), V(0.5f, 1f), V(370, 115), at, onClick);
        return Label(b.GameObject, "Label", "", 36, Cream, V(0.5f), V(350, 105), Vector2.Zero);
    }
}
