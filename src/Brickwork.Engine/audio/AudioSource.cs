using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Audio;

/// <summary>
/// A channel that plays one clip. The engine keeps its state and position by its own clock (frame
/// phase 9, unscaled time: a time scale of 0 does not stop sound), so headless runs and the window
/// agree; the sound device follows it after each frame (<see cref="IAudioDevice"/>).
/// <list type="bullet">
/// <item><see cref="Play"/> starts the clip from 0 in any state; <see cref="PlayCount"/> tells a device it restarted.</item>
/// <item><see cref="Pause"/> holds a playing source; <see cref="UnPause"/> goes on from there; neither does anything otherwise.</item>
/// <item><see cref="Stop"/> ends playback and puts the position back to 0.</item>
/// <item>A clip that does not loop stops once its length has played; a looping one wraps.</item>
/// <item><see cref="Mute"/> silences without stopping: the position goes on, so unmuting is heard at once.</item>
/// <item>Disabling the source (or its object) stops it.</item>
/// </list>
/// </summary>
public sealed partial class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private AudioSourceState state;
    private double time;
    private int playCount;
    private int playFrame = -1;
    private bool reportedNoClip;

    public bool Loop;

    /// <summary>Silenced while true; playback goes on.</summary>
    public bool Mute;

    /// <summary>Plays when the source is created, and each time it is enabled again.</summary>
    public bool PlayOnAwake;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (state != AudioSourceState.Stopped) Halt();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = MathX.Clamp01(value);
    }

    /// <summary>What the device should play at: 0 while muted.</summary>
    public float EffectiveVolume => Mute ? 0f : volume;

    public AudioSourceState State => state;

    /// <summary>True while playing (muted or not); false when paused or stopped.</summary>
    public bool IsPlaying => state == AudioSourceState.Playing;

    public bool IsPaused => state == AudioSourceState.Paused;

    /// <summary>The position in the clip, in seconds.</summary>
    public float Time => (float)time;

    /// <summary>The position in the clip, in sample frames.</summary>
    public int TimeSamples => clip == null ? 0 : Math.Min((int)(time * clip.SampleRate), Math.Max(0, clip.FrameCount - 1));

    /// <summary>Goes up on every <see cref="Play"/>: a device that sees a new value starts its voice again.</summary>
    public int PlayCount => playCount;

    /// <summary>
    /// Plays the clip from its start, whatever the state. Without a clip it is a content error (logged
    /// once) and the source stays stopped; on an inactive object nothing happens.
    /// </summary>
    public void Play()
    {
        if (owner == null || owner.destroyed || !owner.ActiveInHierarchy || !Enabled) return;
        if (clip == null)
        {
            if (!reportedNoClip)
            {
                reportedNoClip = true;
                World.Log.Content($"The audio source on '{owner.Name}' has no clip to play.");
            }
            Halt();
            return;
        }
        state = AudioSourceState.Playing;
        time = 0;
        playCount++;
        playFrame = World.Clock.Frame;
    }

    /// <summary>Ends playback; the position goes back to 0.</summary>
    public void Stop() => Halt();

    /// <summary>Holds a playing source where it is.</summary>
    public void Pause()
    {
        if (state == AudioSourceState.Playing) state = AudioSourceState.Paused;
    }

    /// <summary>Goes on from where a paused source was held.</summary>
    public void UnPause()
    {
        if (state == AudioSourceState.Paused) state = AudioSourceState.Playing;
    }

    private void Halt()
    {
        state = AudioSourceState.Stopped;
        time = 0;
    }

    /// <summary>Frame phase 9: the position moves on by the frame's real time.</summary>
    internal void Advance(float dt, int frame)
    {
        if (state != AudioSourceState.Playing) return;
        // A source started during this frame is started by the device after it: its clock starts then too.
        if (playFrame == frame) return;
        var c = clip;
        if (c == null)
        {
            Halt();
            return;
        }
        double length = c.Length;
        time += dt;
        if (time < length) return;
        if (!Loop) Halt();
        else time = length > 0 ? time % length : 0;
    }

    internal override void EngineEnable()
    {
        World.Audio.Add(this);
        if (PlayOnAwake && state != AudioSourceState.Playing) Play();
    }

    internal override void EngineDisable()
    {
        Halt();
        World.Audio.Remove(this);
    }

    internal override void EngineAfterCopy()
    {
        // A copy is a new channel: silent until it is played (or plays on awake).
        state = AudioSourceState.Stopped;
        time = 0;
        playCount = 0;
        playFrame = -1;
        reportedNoClip = false;
    }
}
