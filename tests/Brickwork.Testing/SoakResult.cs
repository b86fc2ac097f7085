namespace Brickwork.Testing;

/// <summary>What a <see cref="SoakRun"/> saw.</summary>
public sealed class SoakResult
{
    /// <summary>Boundary 0 is the first level loaded; boundary k follows the k-th level won.</summary>
    public required IReadOnlyList<SoakBoundary> Boundaries { get; init; }

    public long Frames { get; init; }

    /// <summary>Real seconds spent playing (without the final flush).</summary>
    public double WallSeconds { get; init; }

    /// <summary>Events the analytics client recorded, over the run and the next launch.</summary>
    public int RecordedEvents { get; init; }

    /// <summary>Seqs of recorded events that never reached the server.</summary>
    public required IReadOnlyList<long> LostSeqs { get; init; }

    /// <summary>Whether the queue ran dry at the end of the run and at the next launch.</summary>
    public bool Flushed { get; init; }

    /// <summary>Lines the world logged at error level (exceptions out of the game's callbacks, content errors).</summary>
    public int Errors { get; init; }

    public required IReadOnlyList<string> FirstErrors { get; init; }

    public int Requests { get; init; }
    public int FailedRequests { get; init; }

    /// <summary>Events the server received more than once (sent again after an answer that did not arrive).</summary>
    public int Duplicates { get; init; }

    /// <summary>
    /// The boundaries a growth is measured between: the last one, and the first from boundary
    /// <paramref name="from"/> on (from the first, if the run is shorter) that shows the same level
    /// scene, so that the two hold the same content; if none does, boundary <paramref name="from"/>.
    /// </summary>
    public (SoakBoundary From, SoakBoundary To) Span(int from)
    {
        var to = Boundaries[^1];
        if (from >= Boundaries.Count) from = 0;
        for (int i = from; i < to.Level; i++)
            if (Boundaries[i].Scene == to.Scene) return (Boundaries[i], to);
        return (Boundaries[from], to);
    }
}
