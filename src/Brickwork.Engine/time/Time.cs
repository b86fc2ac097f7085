namespace Brickwork.Engine.Timing;

/// <summary>Frame time of the world being stepped on this thread.</summary>
public static class Time
{
    private static World W => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>The last frame's duration × <see cref="TimeScale"/>, in seconds.</summary>
    public static float DeltaTime => W.Clock.DeltaTime;

    /// <summary>The last frame's duration (clamped), ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => W.Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float Elapsed => (float)W.Clock.ScaledTime;

    public static float UnscaledElapsed => (float)W.Clock.UnscaledTime;

    /// <summary>Multiplier on game time; 0 stands still second-waits and delayed calls.</summary>
    public static float TimeScale
    {
        get => W.Clock.TimeScale;
        set => W.Clock.TimeScale = value;
    }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public static int FrameCount => W.Clock.Frame;
}
