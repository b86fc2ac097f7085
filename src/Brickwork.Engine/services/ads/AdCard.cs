namespace Brickwork.Engine.Services.Ads;

/// <summary>
/// A full-screen ad on screen (interstitial or rewarded), for the UI to draw above everything. Its
/// clock runs on unscaled time in the mediation client's service tick. The close control becomes
/// available after <see cref="CloseAfterSeconds"/>; a rewarded card earns its reward only when it
/// has run its whole <see cref="Duration"/> before it is closed. The game reads it; the client that
/// shows it derives from it to advance its clock.
/// </summary>
public abstract class AdCard
{
    protected AdCard(AdFormat format, string adUnitId, HouseAd creative, float closeAfterSeconds, float duration)
    {
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        CloseAfterSeconds = closeAfterSeconds;
        Duration = duration;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public HouseAd Creative { get; }

    /// <summary>Unscaled seconds since the card appeared.</summary>
    public float Elapsed { get; protected set; }

    public float CloseAfterSeconds { get; }

    /// <summary>How long the ad plays.</summary>
    public float Duration { get; }

    /// <summary>Whether the close control is available (and <see cref="IAdMediationClient.CloseAd"/> works).</summary>
    public bool CanClose => Elapsed + 1e-4f >= CloseAfterSeconds;

    /// <summary>Whether the ad has played to its end.</summary>
    public bool WatchedToEnd => Elapsed + 1e-4f >= Duration;

    /// <summary>Seconds until the close control appears (0 once it is there).</summary>
    public float SecondsUntilClose => MathF.Max(0, CloseAfterSeconds - Elapsed);

    /// <summary>0..1: how much of the ad has played.</summary>
    public float Progress => Duration <= 0 ? 1 : MathF.Min(1, Elapsed / Duration);
}
