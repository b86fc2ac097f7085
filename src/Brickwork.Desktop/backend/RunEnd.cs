namespace Brickwork.Desktop.Backend;

/// <summary>How the window run ended.</summary>
internal enum RunEnd
{
    /// <summary>Closed by the player, or the frame limit reached.</summary>
    Done,
    /// <summary>A goal was given and not reached within the frame limit.</summary>
    GoalMissed,
}
