using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>
/// The sound switch: mutes both channels (they keep playing silently) and remembers its state. A run
/// launched muted shows it off and stores nothing until the player flips it.
/// </summary>
public sealed partial class SoundSetting : Component
{
    public GameObject? offIcon;
    private bool SoundOn;

    protected override void Awake()
    {
        int v = Platform.Prefs.GetInt(PrefKeys.SoundOn, 1);
        SoundOn = v == 1 && !SoundController.mc_this.muteThisRun;
        Apply();
    }

    public void OnOffSound()
    {
        SoundOn = !SoundOn;
        SoundController.mc_this.muteThisRun = false;
        Apply();
    }

    private void Apply()
    {
        offIcon?.SetActive(!SoundOn);
        var sound = SoundController.mc_this;
        // Stored only when it changes: every scene's switch wakes with the stored state, and each write reaches the disk.
        int stored = SoundOn ? 1 : 0;
        if (!sound.muteThisRun && Platform.Prefs.GetInt(PrefKeys.SoundOn, -1) != stored) Platform.Prefs.SetInt(PrefKeys.SoundOn, stored);
        sound.audio.Mute = !SoundOn;
        sound.bgMusic.Mute = !SoundOn;
    }

    public bool IsOn => SoundOn;
}
