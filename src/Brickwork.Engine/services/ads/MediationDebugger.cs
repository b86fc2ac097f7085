namespace Brickwork.Engine.Services.Ads;

/// <summary>
/// The mediation client's diagnostic overlay: every ad unit it knows with its state and retry count.
/// The UI draws it over the game while <see cref="IsOpen"/>; its lines are refreshed in the client's
/// service tick. The game reads it (and closes it); the client that keeps it derives from it to write it.
/// </summary>
public abstract class MediationDebugger
{
    private readonly List<MediationDebuggerEntry> entries = new();

    public bool IsOpen { get; private set; }

    /// <summary>How many times it has been opened.</summary>
    public int TimesOpened { get; private set; }

    public bool SdkInitialized { get; protected set; }

    public IReadOnlyList<MediationDebuggerEntry> Entries => entries;

    /// <summary>Opens the overlay (the client does, when the game asks it to show the debugger).</summary>
    protected void Open()
    {
        IsOpen = true;
        TimesOpened++;
    }

    public void Close() => IsOpen = false;

    /// <summary>The client writes the lines here (cleared and refilled at each refresh).</summary>
    protected List<MediationDebuggerEntry> Lines => entries;
}
