using System.Diagnostics;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Each frame's time, from one of three sources: a replay's recorded steps, a fixed step
/// (<c>--dt</c>), or the time measured here from one frame's start to the next's (the window paces its
/// frames itself, so raylib's frame time leaves the wait out); the first frame takes raylib's.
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

    public double Now => clock.Elapsed.TotalSeconds;

    private bool started;

    /// <summary>The time step of the frame that starts now.</summary>
    public float Next()
    {
        double now = Now;
        float dt = DtSource?.Invoke() ?? FixedDt ?? (started ? (float)(now - FrameStart) : Raylib.GetFrameTime());
        started = true;
        FrameStart = now;
        return dt;
    }
}
