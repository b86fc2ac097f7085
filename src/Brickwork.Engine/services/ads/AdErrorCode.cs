namespace Brickwork.Engine.Services.Ads;

/// <summary>The mediation client's error kinds.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to give (fill rate).</summary>
    NoFill = 204,

    /// <summary>A failure that settings injected on purpose (<c>Ads:FailLoads</c>, <c>Ads:FailDisplays</c>).</summary>
    Injected = 1,

    /// <summary>The client has not finished initialising.</summary>
    NotInitialized = -1,

    /// <summary>The call named no ad unit id (its setting is empty).</summary>
    InvalidAdUnitId = -2,

    /// <summary>A show was asked for while no ad of that unit was loaded.</summary>
    NotReady = -3,

    /// <summary>A show was asked for while another full-screen ad was on screen.</summary>
    AlreadyShowing = -4,
}
