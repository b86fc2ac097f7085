namespace Brickwork.Engine.Timing;

/// <summary>What a routine waits for at a yield: the next frame, or some seconds of scaled time.</summary>
public readonly struct Wait
{
    internal readonly float seconds;
    internal readonly bool isSeconds;

    private Wait(float s)
    {
        // Negative or NaN waits count as 0 (which still means: not this frame).
        seconds = float.IsNaN(s) || s < 0 ? 0 : s;
        isSeconds = true;
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait Frame => default;

    /// <summary>Resume in the first frame whose accumulated scaled time reaches <paramref name="s"/>; never the same frame.</summary>
    public static Wait Seconds(float s) => new(s);

    public bool IsSeconds => isSeconds;
    public float Duration => seconds;

    public override string ToString() => isSeconds ? $"Wait.Seconds({seconds})" : "Wait.Frame";
}
