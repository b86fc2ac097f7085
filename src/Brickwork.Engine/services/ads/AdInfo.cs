namespace Brickwork.Engine.Services.Ads;

/// <summary>What the mediation client tells about an ad it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string CreativeId, double Revenue);
