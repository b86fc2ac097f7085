using Brickwork.Engine.Services.Ads;

namespace Brickwork.Services.Ads;

/// <summary>The mediation debugger <see cref="AdMediationClient"/> keeps and refreshes.</summary>
internal sealed class HouseAdDebugger : MediationDebugger
{
    public void Show() => Open();

    public void MarkInitialized() => SdkInitialized = true;

    /// <summary>The lines, cleared and refilled at each refresh.</summary>
    public List<MediationDebuggerEntry> Editable => Lines;
}
