using Brickwork.Engine;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Services;

namespace Brickwork.Game.Interface;

/// <summary>
/// The desktop's pause: Esc opens an overlay over the level (resume, the sound and haptics switches,
/// restart the level, quit to the menu, quit the game) and Esc again resumes. While it is up the
/// game's time stands still through the clock's own pause, apart from the time scale that the social
/// client sets while the window is hidden, so neither undoes the other; the effect channel holds its
/// sound and the overlay keeps the pointer from everything under it. Over a full-screen ad Esc is the
/// ad's: it closes the ad once its close control shows, and never opens the pause.
/// </summary>
public sealed partial class PauseMenu : Component
{
    public GameObject? overlay;
    public SoundSetting? sound;
    public HapticSetting? haptic;
    public GameObject? soundOffIcon;
    public GameObject? hapticOffIcon;

    private bool paused;
    private bool heldEffect;

    public bool IsPaused => paused;

    protected override void Awake() => overlay?.SetActive(false);

    protected override void Update()
    {
        if (Keyboard.PressedThisFrame(KeyCode.Escape)) Escape();
    }

    // The scene ending (restart, next level) takes the pause with it.
    protected override void OnDisable()
    {
        if (paused) Resume();
    }

    public void Escape()
    {
        var ads = Platform.Ads;
        var card = ads?.ShowingCard;
        if (card != null)
        {
            if (card.CanClose) ads!.CloseAd();
            return;
        }
        if (ads != null && ads.Debugger.IsOpen)
        {
            ads.Debugger.Close();
            return;
        }
        if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        World.Clock.Paused = true;
        var effect = SoundController.mc_this?.audio;
        heldEffect = effect != null && effect.IsPlaying;
        if (heldEffect) effect!.Pause();
        overlay?.SetActive(true);
        ShowSwitches();
        Log.Info("Paused");
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        World.Clock.Paused = false;
        if (heldEffect) SoundController.mc_this?.audio?.UnPause();
        heldEffect = false;
        overlay?.SetActive(false);
        Log.Info("Resumed");
    }

    public void ToggleSound()
    {
        sound?.OnOffSound();
        ShowSwitches();
    }

    public void ToggleHaptic()
    {
        haptic?.OnOffSound();
        ShowSwitches();
    }

    public void RestartLevel()
    {
        Leave();
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>The level scene again, opening on its menu as the first level of a run does.</summary>
    public void QuitToMenu()
    {
        Leave();
        var analytics = AnalyticsHelper.Inctance;
        if (analytics != null) analytics.startGame = false;
        World.LoadScene(World.ActiveSceneName);
    }

    public void QuitGame() => World.Quit();

    // Leaving the level from the overlay: the sound held for the pause (a pour, a spreading loop)
    // belongs to the level left behind, and the effect channel outlives the scene, so it stops.
    private void Leave()
    {
        heldEffect = false;
        SoundController.mc_this?.StopSound();
        Resume();
    }

    private void ShowSwitches()
    {
        soundOffIcon?.SetActive(sound != null && !sound.IsOn);
        hapticOffIcon?.SetActive(haptic != null && !haptic.IsOn);
    }
}
