namespace Brickwork.Engine.Services;

/// <summary>
/// The desktop's social platform client. It initialises at once; the game counts as hidden while the
/// host's window is minimised or has lost the focus, so the game pauses while nobody looks. Window
/// reports may come from any thread; callbacks always run on the main thread in the service phase,
/// and changes that cancel out between two frames (focus lost and regained) report nothing.
/// </summary>
public sealed class SocialClient : ISocialClient, IServiceTicker
{
    private readonly object gate = new();
    private bool minimized;
    private bool unfocused;
    private bool reportedHidden;
    private bool initDonePending;
    private Action? initDone;
    private Action<bool>? onHideGame;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times the game reported an activation.</summary>
    public int Activations { get; private set; }

    /// <summary>Whether the host's window is minimised or unfocused now (as last reported).</summary>
    public bool IsHidden
    {
        get { lock (gate) return minimized || unfocused; }
    }

    public void Initialize(Action initDone, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(initDone);
        ArgumentNullException.ThrowIfNull(onHideGame);
        this.initDone = initDone;
        this.onHideGame = onHideGame;
        IsInitialized = true;
        initDonePending = true;
    }

    public void ActivateApp() => Activations++;

    /// <summary>The host reports its window's state here (any thread).</summary>
    public void ReportApplicationEvent(ApplicationEvent e)
    {
        lock (gate)
        {
            switch (e)
            {
                case ApplicationEvent.Minimized: minimized = true; break;
                case ApplicationEvent.Restored: minimized = false; break;
                case ApplicationEvent.FocusLost: unfocused = true; break;
                case ApplicationEvent.FocusGained: unfocused = false; break;
            }
        }
    }

    /// <summary>Frame phase 8: the init-done callback, then any change of the hidden state.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (initDonePending)
        {
            initDonePending = false;
            initDone?.Invoke();
        }
        if (onHideGame == null) return;
        bool hidden = IsHidden;
        if (hidden == reportedHidden) return;
        reportedHidden = hidden;
        onHideGame(!hidden);
    }
}
