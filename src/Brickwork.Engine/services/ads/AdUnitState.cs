namespace Brickwork.Engine.Services.Ads;

/// <summary>Where an ad unit stands, as the mediation debugger lists it.</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded and nothing requested.</summary>
    NotLoaded,

    /// <summary>A load request is outstanding.</summary>
    Loading,

    /// <summary>An ad is loaded; a show can start now.</summary>
    Ready,

    /// <summary>The ad is on screen.</summary>
    Showing,

    /// <summary>The last load failed and no new one is outstanding.</summary>
    Failed,
}
