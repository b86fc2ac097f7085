/*
 * Loads the saved sound choice on Awake and flips it on each toggle, with both paths ending in one
 * method that updates icon, preference and channels together.
 */
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Interface;

/// <summary>The sound switch: mutes both channels (they keep playing silently) and remembers its state.</summary>
public sealed class SoundSetting : Component
{
    public GameObject? offIcon;
    private bool SoundOn;

    protected override void Awake()
    {
        int v = Prefs.GetInt(PrefKeys.SoundOn, 1);
        SoundOn = v == 1;
        Apply();
    }

    public void OnOffSound()
    {
        SoundOn = !SoundOn;
        Apply();
    }

    private void Apply()
    {
        offIcon?.SetActive(!SoundOn);
        Prefs.SetInt(PrefKeys.SoundOn, SoundOn ? 1 : 0);
        // The sound controller must already be registered with both channels set, as nothing here
        // checks for null.
        var sound = SoundController.mc_this;
        sound.audio.Mute = !SoundOn;
        sound.bgMusic.Mute = !SoundOn;
    }

    public bool IsOn => SoundOn;
}
