namespace Brickwork.Engine.Timing;

/// <summary>The per-world clock behind <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>A real frame longer than this counts as this long, so a stall does not skip whole stages.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public int Frame { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    internal void Advance(float dt)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        if (dt > MaxFrameTime) dt = MaxFrameTime;
        Frame++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
    }
}
