namespace Brickwork.Engine.Services;

/// <summary>
/// The mediation client's diagnostic overlay: every ad unit it knows with its state and retry count.
/// The UI draws it over the game while <see cref="IsOpen"/>; its lines are refreshed in the client's
/// service tick.
/// </summary>
public sealed class MediationDebugger
{
    internal readonly List<MediationDebuggerEntry> entries = new();

    public bool IsOpen { get; private set; }

    /// <summary>How many times it has been opened.</summary>
    public int TimesOpened { get; private set; }

    public bool SdkInitialized { get; internal set; }

    public IReadOnlyList<MediationDebuggerEntry> Entries => entries;

    internal void Open()
    {
        IsOpen = true;
        TimesOpened++;
    }

    public void Close() => IsOpen = false;
}
