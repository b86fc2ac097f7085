namespace Brickwork.Engine.Services;

/// <summary>
/// Short notices for the player from outside the game's components (the window's screenshot, say):
/// the host posts a line, the game's notice line shows the newest. Safe from any thread.
/// </summary>
public sealed class NoticeBoard
{
    private readonly object gate = new();
    private string? text;
    private int serial;

    /// <summary>Shows <paramref name="line"/> (plain words the game's font draws) in place of any earlier notice.</summary>
    public void Post(string line)
    {
        ArgumentException.ThrowIfNullOrEmpty(line);
        lock (gate)
        {
            text = line;
            serial++;
        }
    }

    /// <summary>The newest notice and its number (0: none yet; each post counts one up). Allocates nothing.</summary>
    public string? Latest(out int number)
    {
        lock (gate)
        {
            number = serial;
            return text;
        }
    }
}
