namespace Brickwork.Engine.Services;

/// <summary>The social platform client: initialisation, app activation, and telling the game when it is covered.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>
    /// Initialises the client. <paramref name="initDone"/> runs once on the main thread in the service
    /// phase of the next frame. <paramref name="onHideGame"/> runs there too whenever the game becomes
    /// covered (false) or visible again (true).
    /// </summary>
    void Initialize(Action initDone, Action<bool> onHideGame);

    /// <summary>Reports that the app has been activated (launched or brought back).</summary>
    void ActivateApp();
}
