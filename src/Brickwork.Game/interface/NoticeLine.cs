using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Interface;

/// <summary>
/// A short line over every scene when something the player has is not saved: progress the settings
/// store could not write (and why), and the host's notices (a screenshot that could not be saved).
/// While the settings are in memory only it writes them again every <see cref="RetrySeconds"/> of
/// real time, so room that comes back is used even if nothing changes; it says so when they are on
/// disk again. Only the graphics are switched, never the objects (a run's digest counts active objects).
/// </summary>
public sealed partial class NoticeLine : Component
{
    /// <summary>How long a notice stays up, in real seconds.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>How often settings held in memory are written again, in real seconds.</summary>
    public const float RetrySeconds = 5f;

    public Panel? Box;
    public Text? Line;

    private int seenFailures;
    private int seenNotice;
    private bool unsaved;
    private float retryIn;
    private float shownFor;

    /// <summary>The line for progress that could not be saved, for each reason the store gives.</summary>
    public static string ProgressNotSaved(string reason) => UiText.Get(TextKeys.NoticeNotSaved).Replace("{0}", Reason(reason), StringComparison.Ordinal);

    /// <summary>The store's reason (one of <see cref="FileFault"/>'s) in the chosen language; another as it is.</summary>
    public static string Reason(string reason) => reason switch
    {
        FileFault.DiskFull => UiText.Get(TextKeys.FaultDiskFull),
        FileFault.ReadOnly => UiText.Get(TextKeys.FaultReadOnly),
        FileFault.Denied => UiText.Get(TextKeys.FaultDenied),
        FileFault.FolderInTheWay => UiText.Get(TextKeys.FaultFolderInTheWay),
        FileFault.Other => UiText.Get(TextKeys.FaultOther),
        _ => reason,
    };

    /// <summary>What the line says now; null while it is hidden.</summary>
    public string? Shown => Line != null && Line.Enabled ? Line.Value : null;

    protected override void Awake() => Hide();

    protected override void Update()
    {
        var settings = Platform.Prefs;
        float dt = Time.UnscaledDeltaTime;
        int failures = settings.SaveFailures;
        if (failures != seenFailures)
        {
            seenFailures = failures;
            if (settings.SaveFaultReason is string reason)
            {
                unsaved = true;
                retryIn = RetrySeconds;
                Show(ProgressNotSaved(reason));
            }
        }
        else if (unsaved)
        {
            retryIn -= dt;
            if (retryIn <= 0f)
            {
                retryIn = RetrySeconds;
                settings.TrySaveAgain();
            }
            // Saved by the retry or by a later change.
            if (settings.SaveFaultReason == null)
            {
                unsaved = false;
                Show(UiText.Get(TextKeys.NoticeSavedAgain));
            }
        }
        string? notice = Platform.Notices.Latest(out int number);
        if (number != seenNotice)
        {
            seenNotice = number;
            if (notice != null) Show(notice);
        }
        if (shownFor > 0f)
        {
            shownFor -= dt;
            if (shownFor <= 0f) Hide();
        }
    }

    private void Show(string text)
    {
        if (Line != null)
        {
            Line.Value = text;
            Line.Enabled = true;
        }
        if (Box != null) Box.Enabled = true;
        shownFor = ShowSeconds;
    }

    private void Hide()
    {
        if (Line != null) Line.Enabled = false;
        if (Box != null) Box.Enabled = false;
        shownFor = 0f;
    }
}
