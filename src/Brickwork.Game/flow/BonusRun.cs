namespace Brickwork.Game.Flow;

/// <summary>
/// What the bonus yard remembers across its own reloads for the rest of the run: the line that says
/// why the new yard began, and how many yards have been swept clean. One for each world that
/// registers the scene; a reload builds the yard afresh around it.
/// </summary>
internal sealed class BonusRun
{
    /// <summary>Shown when the next yard starts (then forgotten); null: nothing to say.</summary>
    public string? Note;

    /// <summary>Yards swept clean this run.</summary>
    public int Swept;
}
