using System.Numerics;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Sound;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Services;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The start-up scene: the run's long-lived services (sound, analytics, ads), the hidden debugger
/// corner, and <see cref="StartGame"/>, which opens the level the player has reached.
/// </summary>
internal static class StartupSceneBuilder
{
    public static void Build(GameContent content, bool muteThisRun)
    {
        BuildSound(muteThisRun);

        var services = new GameObject("Services");
        // Both read their keys and ad unit ids from the configuration.
        services.AddComponent<AnalyticsHelper>();
        services.AddComponent<AdsHelper>();

        // A press held for five seconds in the top-left corner opens the ad debugger.
        var corner = UiKit.Canvas("DebugCorner", sortOrder: 20000);
        var spot = new GameObject("MediationDebuggerEnabler", corner);
        spot.Place(V(0f, 1f), V(140), V(70, -70));
        spot.AddComponent<Image>().Color = Color.Clear;
        spot.AddComponent<MediationDebuggerEnabler>();
        GameObject.DontDestroyOnLoad(corner);

        BuildFrameRate();
        BuildNotice();

        new GameObject("StartGame").AddComponent(new StartGame { LevelLoader = content.Levels });
    }

    // The frame-rate overlay over every scene of the run, off until F3: top left, just under the coin
    // counter, where no stage puts a prompt, a bar or a button and the settings do not unfold.
    private static void BuildFrameRate()
    {
        var overlay = UiKit.Canvas("FrameRate", sortOrder: 19000);
        var box = Box(overlay, "FpsBox", Ink.WithAlpha(0.7f), V(0f, 1f), V(240, 66), V(160, -212), radius: 33);
        box.RaycastTarget = false;
        var text = Label(box.GameObject, "FPSCounter", "FPS: 0", 42, Cream, V(0.5f), V(230, 60), Vector2.Zero);
        text.GameObject.AddComponent<FPSCounter>();
        box.GameObject.SetActive(false);
        overlay.AddComponent(new KeyToggle { key = KeyCode.F3, target = box.GameObject });
        GameObject.DontDestroyOnLoad(overlay);
    }

    // The line that says what could not be saved, over every scene of the run (under the hidden corner).
    private static void BuildNotice()
    {
        var canvas = UiKit.Canvas("Notice", sortOrder: 19500);
        var box = Box(canvas, "NoticeBox", Ink.WithAlpha(0.92f), V(0.5f, 1f), V(1000, 150), V(0, -330), radius: 36);
        box.RaycastTarget = false;
        var line = Label(box.GameObject, "NoticeText", "", 44, Cream, V(0.5f), V(960, 130), Vector2.Zero);
        canvas.AddComponent(new NoticeLine { Box = box, Line = line });
        GameObject.DontDestroyOnLoad(canvas);
    }

    private static void BuildSound(bool muteThisRun)
    {
        var lib = SoundLibrary.Shared;
        var go = new GameObject("SoundController");
        go.SetActive(false); // its fields are set before it wakes
        var sc = new SoundController
        {
            WaterPouring = lib.Clip(SoundLibrary.WaterPouring),
            CementPouring = lib.Clip(SoundLibrary.CementPouring),
            Mixing = lib.Clip(SoundLibrary.Mixing),
            GetCement = lib.Clip(SoundLibrary.GetCement),
            PutingRastvor = lib.Clip(SoundLibrary.PutingRastvor),
            Spread = lib.Clip(SoundLibrary.Spread),
            BrickPaste = lib.Clip(SoundLibrary.BrickPaste),
            WinSound = lib.Clip(SoundLibrary.WinSound),
        };
        sc.hitingBricks.AddRange(lib.HitingBricks);
        sc.muteThisRun = muteThisRun;
        sc.audio = go.AddComponent<AudioSource>();
        sc.audio.Volume = 0.9f;
        var music = new GameObject("Music", go).AddComponent<AudioSource>();
        music.Clip = lib.Music;
        music.Loop = true;
        music.Volume = 0.8f;
        music.PlayOnAwake = true; // no game code starts the music
        sc.bgMusic = music;
        go.AddComponent(sc);
        go.SetActive(true);
    }
}
