using System.Globalization;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Game.Interface;
using Brickwork.Game.Services;

namespace Brickwork.Game.Flow;

/// <summary>
/// The level's lifecycle: start, win, loss, the next level through an interstitial, restart. One in
/// each level scene; the newest stores itself in <see cref="McThis"/> when created.
/// </summary>
public sealed partial class LevelManager : Component
{
    public readonly LifecycleEvent OnLevelStart = new(nameof(OnLevelStart));
    public readonly LifecycleEvent OnLevelWin = new(nameof(OnLevelWin));
    public readonly LifecycleEvent OnLevelLost = new(nameof(OnLevelLost));

    public LevelLoader? LevelLoader;

    /// <summary>Seconds from <see cref="LevelLost"/> to <see cref="OnLevelLost"/>; from the level's data.</summary>
    public float _timeWaitLose;

    /// <summary>Seconds from <see cref="LevelWin"/> to <see cref="OnLevelWin"/>; from the level's data.</summary>
    public float _timeWaitWin;

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static LevelManager McThis
    {
        get => Singleton<LevelManager>.Get()!;
        set => Singleton<LevelManager>.Set(value);
    }

    protected override void Awake()
    {
        McThis = this;
        if (LevelLoader == null) Log.Content($"LevelManager on '{Name}' has no level list: nothing can be loaded from it.");
        // The music was paused while an interstitial covered the game; each new level brings it back.
        SoundController.mc_this.BgMusicUnPause();
    }

    // Made with the component, so that scheduling them allocates nothing in play.
    private readonly Action lateWin, lateLost;

    public LevelManager()
    {
        lateWin = LateWin;
        lateLost = LateLost;
    }

    public void LevelStart()
    {
        Platform.Haptics.Success();
        OnLevelStart.Raise(this);
    }

    public void LevelWin()
    {
        Platform.Haptics.Success();
        Invoke(nameof(LateWin), lateWin, _timeWaitWin);
        AnalyticsHelper.Inctance!.LevelCompleted(Platform.Prefs.GetInt(PrefKeys.NumLevel, 0));
        SoundController.mc_this.PlaySound(SoundController.typeSound.WinSound);
    }

    private void LateWin() => OnLevelWin.Raise(this);

    public void LevelLost()
    {
        Platform.Haptics.Failure();
        Invoke(nameof(LateLost), lateLost, _timeWaitLose);
    }

    private void LateLost() => OnLevelLost.Raise(this);

    public void LoadNextLevel()
    {
        SoundController.mc_this.StopSound();
        Action continuation = InterstitialCallback;
        var placement = AdsHelper.Interstitials;
        if (placement != null && placement.Show(continuation))
        {
            SoundController.mc_this.BgMusicPause();
            AnalyticsHelper.Inctance!.InterstitialStarted(PlacementText());
            return;
        }
        Log.Info("Реклама недоступна");
        LevelLoader?.LoadNextLevel();
    }

    private void InterstitialCallback()
    {
        AnalyticsHelper.Inctance!.InterstitialComplete(PlacementText());
        LevelLoader?.LoadNextLevel();
        Log.Info("Интер показан");
    }

    // Built before the level number advances, so it names the level just won.
    private static string PlacementText() => "EndLevel" + Platform.Prefs.GetInt(PrefKeys.NumLevel, 0).ToString(CultureInfo.InvariantCulture);

    public void RestartScene() => World.LoadScene(World.ActiveSceneName);

    public void ClearProgress() => Platform.Prefs.DeleteAll();
}
