using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Backend;

/// <summary><c>--screenshot FILE</c> over a run: written at frame <c>--screenshot-frame N</c>, or with the last frame before exit.</summary>
internal sealed class ShotAtFrame(string? path, int? frame)
{
    private bool shotTaken;

    /// <summary>The file for the frame about to run (<paramref name="frameNumber"/>, 1-based), or null.</summary>
    public string? For(int frameNumber, bool last)
    {
        bool shootNow = path != null && !shotTaken && (frame is int sf ? frameNumber == sf : last);
        if (shootNow) shotTaken = true;
        return shootNow ? path : null;
    }

    /// <summary>At the end of the run: says so when the frame asked for was never reached.</summary>
    public void WarnIfMissed(Logger log)
    {
        if (path != null && !shotTaken) log.Warning($"No screenshot was written: frame {frame} was never reached.");
    }
}
