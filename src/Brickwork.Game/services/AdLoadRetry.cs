using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Services;

/// <summary>
/// How a full-screen placement reloads after a failed load: again after 2^min(6, failures in a row)
/// seconds, as a delayed call of the ads helper (so it survives level changes); a load resets it.
/// </summary>
internal sealed class AdLoadRetry
{
    private readonly Component owner;
    private readonly string callName;
    private readonly Action load;

    public AdLoadRetry(Component owner, string callName, Action load)
    {
        this.owner = owner;
        this.callName = callName;
        this.load = load;
    }

    /// <summary>Failed loads in a row.</summary>
    public int Attempt { get; private set; }

    public void Loaded() => Attempt = 0;

    public void Failed()
    {
        Attempt++;
        double retryDelay = Math.Pow(2, Math.Min(6, Attempt));
        owner.Invoke(callName, load, (float)retryDelay);
    }
}
