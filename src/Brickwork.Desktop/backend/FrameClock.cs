using System.Diagnostics;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Each frame's time, from one of four sources: a replay's recorded steps, a fixed step
/// (<c>--dt</c>), the time measured here after a frame that presented nothing (raylib times a frame at
/// its present), or raylib's own frame time.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Each frame's time from elsewhere (a replay's recorded steps), before <see cref="FixedDt"/>.</summary>
    public Func<float>? DtSource { get; set; }

    /// <summary>A fixed frame time instead of the real one (<c>--dt</c>), or null.</summary>
    public float? FixedDt { get; set; }

    /// <summary>When the frame being run began, in seconds of this clock.</summary>
    public double FrameStart { get; private set; }

    /// <summary>Whether the last frame presented nothing (its time is measured here, not by raylib).</summary>
    public bool LastFrameUnpresented { get; set; }

    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>The time step of the frame that starts now.</summary>
    public float Next()
    {
        double now = Now;
        // raylib times a frame at its present; after an idle frame, which presents nothing, it is timed here.
        float dt = DtSource?.Invoke() ?? FixedDt ?? (LastFrameUnpresented ? (float)(now - FrameStart) : Raylib.GetFrameTime());
        FrameStart = now;
        return dt;
    }
}
