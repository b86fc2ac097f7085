namespace Brickwork.Engine.Audio;

public enum AudioSourceState
{
    /// <summary>Not playing; the position is 0.</summary>
    Stopped,

    /// <summary>Playing (heard unless muted or at volume 0); the position advances.</summary>
    Playing,

    /// <summary>Held at its position until <see cref="AudioSource.UnPause"/>.</summary>
    Paused,
}
