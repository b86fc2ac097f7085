namespace Brickwork.Engine.Services.Ads;

/// <summary>The reward a rewarded ad grants when it is watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
