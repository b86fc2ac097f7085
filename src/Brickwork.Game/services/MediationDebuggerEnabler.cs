using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Services;

/// <summary>
/// A hidden corner control: holding a press on it for <see cref="timeToOpen"/> seconds opens the ad
/// mediation client's debugger; a release before that cancels the opening.
/// </summary>
public sealed partial class MediationDebuggerEnabler : Component, IPointerDownHandler
{
    /// <summary>Seconds of holding that open the debugger (fixed here, not a scene setting).</summary>
    public readonly float timeToOpen = 5f;

    /// <summary>The running "WaitAndShowMediationDebugger" task; empty before the first press.</summary>
    internal Routine? openTask;

    /// <summary>True from a press until its release is seen.</summary>
    internal bool down;

    /// <summary>A UI press landed on the control (frame phase 4).</summary>
    public void OnPointerDown(PointerEventData e)
    {
        openTask = StartRoutine("WaitAndShowMediationDebugger", WaitAndShowMediationDebugger());
        down = true;
        Log.Info("Down");
    }

    private IEnumerator<Wait> WaitAndShowMediationDebugger()
    {
        yield return Wait.Seconds(timeToOpen);
        var ads = Platform.Ads;
        if (ads == null) Log.Warning("No ad mediation client is installed; there is no debugger to open.");
        else ads.ShowMediationDebugger();
        Log.Info("Open");
    }

    /// <summary>Each frame: a release ends the wait, so only an unbroken hold opens the debugger.</summary>
    protected override void Update()
    {
        if (!down || Pointer.Held || Pointer.PressedThisFrame) return;
        if (openTask != null) StopRoutine(openTask.Name);
        down = false;
    }
}
