namespace Brickwork.Engine.Services.Ads;

/// <summary>What the mediation client reports when it has finished initialising.</summary>
public sealed record AdSdkConfiguration(bool IsSuccessfullyInitialized, string UserId);
