namespace Brickwork.Engine.Audio;

/// <summary>The silent device: headless runs, <c>--no-audio</c>, and a machine without sound.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static NullAudioDevice Instance { get; } = new();

    public bool IsReal => false;

    public void Sync(IReadOnlyList<AudioSource> sources, IReadOnlyList<AudioSource> gone)
    {
    }
}
