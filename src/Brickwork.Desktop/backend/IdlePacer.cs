namespace Brickwork.Desktop.Backend;

/// <summary>
/// Frames while the window is minimised: the world still steps (the music is fed, the social client
/// hears of the restore at once) but nothing is drawn, and the loop sleeps out the rest of each of
/// <see cref="WindowHost.IdleFps"/> frames a second before it looks at the window's events.
/// </summary>
internal sealed class IdlePacer(FrameClock clock, EventPoll poll)
{
    /// <summary>Frames run idle so far (stepped, not drawn).</summary>
    public int Frames { get; private set; }

    // Nothing drawn: sleep out the rest of an idle frame, then look at the window's events.
    public void Wait()
    {
        double left = 1.0 / WindowHost.IdleFps - (clock.Now - clock.FrameStart);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        poll.Poll();
        Frames++;
    }
}
