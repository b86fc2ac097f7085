using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>The haptics switch: sets the haptic service's enabled flag and remembers its state.</summary>
public sealed partial class HapticSetting : Component
{
    public GameObject? offIcon;
    private bool HapticOn;

    protected override void Awake()
    {
        int v = Platform.Prefs.GetInt(PrefKeys.HapticOn, 1);
        HapticOn = v == 1;
        Apply();
    }

    // Named like the sound switch's toggle, so both controls bind the same way.
    public void OnOffSound()
    {
        HapticOn = !HapticOn;
        Apply();
    }

    private void Apply()
    {
        offIcon?.SetActive(!HapticOn);
        // Stored only when it changes: every scene's switch wakes with the stored state, and each write reaches the disk.
        int stored = HapticOn ? 1 : 0;
        if (Platform.Prefs.GetInt(PrefKeys.HapticOn, -1) != stored) Platform.Prefs.SetInt(PrefKeys.HapticOn, stored);
        Platform.Haptics.Enabled = HapticOn;
    }

    public bool IsOn => HapticOn;
}
