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

    /// <summary>
    /// The player's pause: while set, game time stands still whatever <see cref="TimeScale"/> says.
    /// Kept apart from the time scale (which the social client sets while the window is hidden), so
    /// that neither undoes the other: a resumed pause leaves a hidden game still, and a shown window
    /// leaves a paused game paused.
    /// </summary>
    public bool Paused { get; set; }

    internal void Advance(float dt)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        if (dt > MaxFrameTime) dt = MaxFrameTime;
        Frame++;
        UnscaledDeltaTime = dt;
        DeltaTime = Paused ? 0f : dt * timeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
    }
}
