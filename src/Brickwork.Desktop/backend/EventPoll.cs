using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The window's event poll, once a frame: raylib polls in <c>EndDrawing</c> as a drawn frame is
/// presented, and a frame that draws nothing polls here (<see cref="Poll"/>). Each poll is followed by
/// the input's sample (the levels; the edges have gone to <see cref="WindowEdges"/> as they came) and
/// by a look at the close request, which raylib takes from each poll and clears for the next: kept
/// here, no close is lost to a poll that nobody read after.
/// </summary>
internal sealed class EventPoll(RaylibInput input)
{
    private bool closeRequested;

    /// <summary>Whether the window was asked to close (its close button, the window manager) at a poll since the last call.</summary>
    public bool TakeCloseRequest()
    {
        bool asked = closeRequested || Raylib.WindowShouldClose();
        closeRequested = false;
        return asked;
    }

    /// <summary>After <c>EndDrawing</c>, which polled.</summary>
    public void Polled()
    {
        closeRequested |= Raylib.WindowShouldClose();
        input.Sample();
    }

    /// <summary>A poll where nothing is presented (an idle or undrawn frame, or a test waiting for the window to see an event).</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Polled();
    }
}
