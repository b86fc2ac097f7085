namespace Brickwork.Engine.Audio;

/// <summary>
/// What plays the engine's audio sources on real hardware, or pretends to. The engine's sources are the
/// truth; a device only follows them. The host calls <see cref="Sync"/> once after each frame through
/// <see cref="AudioSystem.SyncDevice"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True for a device that makes sound; false for a silent stand-in.</summary>
    bool IsReal { get; }

    /// <summary>
    /// Makes the device follow the sources, after each frame and on the thread that steps the world.
    /// For each of <paramref name="sources"/> (the live ones): its <see cref="AudioSource.State"/>,
    /// <see cref="AudioSource.Clip"/>, <see cref="AudioSource.Loop"/> and
    /// <see cref="AudioSource.EffectiveVolume"/>; a new <see cref="AudioSource.PlayCount"/> means the clip
    /// starts again from the beginning; <see cref="AudioSource.Time"/> is where the engine says it is
    /// (resynchronise when the device drifts from it). <paramref name="gone"/> are sources that left since
    /// the last call (disabled or destroyed; a source that left and came back is in both): silence and
    /// forget them first. Index the lists with <c>for</c>; called every frame, so nothing may allocate.
    /// An exception thrown here switches the game to silence (logged once).
    /// </summary>
    void Sync(IReadOnlyList<AudioSource> sources, IReadOnlyList<AudioSource> gone);
}
