using Brickwork.Engine.Render;

namespace Brickwork.Engine.Audio;

/// <summary>
/// The world's live audio sources and the device they play on. Frame phase 9 moves every playing
/// source's position on by the frame's real (unscaled) time; at the end of each frame the world calls
/// <see cref="SyncDevice"/> so that the device follows.
/// </summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly List<AudioSource> sources = new(32);
    private readonly List<AudioSource> gone = new();
    private IAudioDevice device = NullAudioDevice.Instance;
    private bool warnedSilent;

    internal AudioSystem(World world) => this.world = world;

    internal World World => world;

    /// <summary>The sources that are enabled on active objects, in the order they came.</summary>
    public LiveList<AudioSource> Sources => new(sources);

    public IAudioDevice Device => device;

    /// <summary>Whether sound is really heard (false on the silent device).</summary>
    public bool HasRealDevice => device.IsReal;

    /// <summary>Plays on <paramref name="newDevice"/> from the next sync on; null is the silent device.</summary>
    public void UseDevice(IAudioDevice? newDevice)
    {
        device = newDevice ?? NullAudioDevice.Instance;
        gone.Clear();
    }

    /// <summary>
    /// Goes on without sound: the silent device from now on, and one warning in the log with
    /// <paramref name="reason"/> (later calls add nothing). The sources keep their state and clocks.
    /// </summary>
    public void RunSilent(string reason)
    {
        device = NullAudioDevice.Instance;
        gone.Clear();
        if (warnedSilent) return;
        warnedSilent = true;
        world.Log.Warning($"No sound: {reason}. The game goes on silent.");
    }

    /// <summary>
    /// Makes the device follow the sources: called at the end of each <see cref="World.Step"/>.
    /// A device that throws is dropped for silence (see <see cref="RunSilent"/>).
    /// </summary>
    public void SyncDevice()
    {
        try
        {
            device.Sync(sources, gone);
        }
        catch (Exception e)
        {
            RunSilent($"the sound device failed ({e.GetType().Name}: {e.Message})");
        }
        gone.Clear();
    }

    internal void Step()
    {
        float dt = world.Clock.UnscaledDeltaTime;
        int frame = world.Clock.Frame;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt, frame);
    }

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s)
    {
        // The silent device has no voices to release, and nobody may be syncing it (headless): keep
        // no list of departed sources then, so that an ended scene leaves nothing reachable.
        if (sources.Remove(s) && device is not NullAudioDevice) gone.Add(s);
    }
}
