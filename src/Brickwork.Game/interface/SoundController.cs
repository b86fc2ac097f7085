using Brickwork.Engine.Audio;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Interface;

/// <summary>
/// The sound player of the whole run: one effect at a time on the effect channel, and the music
/// channel. Lives in the start-up scene and survives scene loads.
/// </summary>
public sealed partial class SoundController : Component
{
    /// <summary>The sound kinds; the values are stable.</summary>
    public enum typeSound
    {
        WaterPouring = 0,
        CementPouring = 1,
        Mixing = 2,
        GetCement = 3,
        PutingRastvor = 4,
        Spread = 5,
        BrickPaste = 6,
        BricksKnocking = 7,
        WinSound = 8,
    }

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>). The name is the original's.</summary>
    public static SoundController mc_this
    {
        get => Singleton<SoundController>.Get()!;
        set => Singleton<SoundController>.Set(value);
    }

    public AudioClip? WaterPouring;
    public AudioClip? CementPouring;
    public AudioClip? Mixing;
    public AudioClip? GetCement;
    public AudioClip? PutingRastvor;
    public AudioClip? Spread;
    public AudioClip? BrickPaste;
    public AudioClip? WinSound;
    public List<AudioClip> hitingBricks = new();

    /// <summary>The effect channel.</summary>
    public AudioSource audio = null!;

    /// <summary>The music channel.</summary>
    public AudioSource bgMusic = null!;

    /// <summary>
    /// Set by the launch (<c>--mute</c>): the sound switch shows off for this run without the store
    /// hearing of it, until the player flips the switch, which is then stored as usual.
    /// </summary>
    public bool muteThisRun;

    protected override void Awake()
    {
        mc_this = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (hitingBricks.Count == 0) Log.Content("SoundController has no brick knock clips: knocks stay silent.");
    }

    /// <summary>Plays one effect on the effect channel, cutting whatever it played (and any pause).</summary>
    public void PlaySound(typeSound kind)
    {
        audio.UnPause();
        audio.Stop();
        if (kind == typeSound.BricksKnocking)
        {
            audio.Loop = false;
            if (hitingBricks.Count == 0) return;
            audio.Clip = hitingBricks[Rng.Range(0, hitingBricks.Count)];
        }
        else
        {
            audio.Loop = Loops(kind);
            audio.Clip = ClipOf(kind);
        }
        audio.Play();
    }

    public void StopSound() => audio.Stop();

    public void BgMusicPause() => bgMusic.Pause();

    public void BgMusicUnPause() => bgMusic.UnPause();

    private static bool Loops(typeSound kind) => kind is typeSound.WaterPouring or typeSound.CementPouring or typeSound.Mixing or typeSound.Spread;

    private AudioClip? ClipOf(typeSound kind) => kind switch
    {
        typeSound.WaterPouring => WaterPouring,
        typeSound.CementPouring => CementPouring,
        typeSound.Mixing => Mixing,
        typeSound.GetCement => GetCement,
        typeSound.PutingRastvor => PutingRastvor,
        typeSound.Spread => Spread,
        typeSound.BrickPaste => BrickPaste,
        typeSound.WinSound => WinSound,
        _ => null,
    };
}
