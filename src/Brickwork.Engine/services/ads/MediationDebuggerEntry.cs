namespace Brickwork.Engine.Services.Ads;

/// <summary>One line of the mediation debugger: an ad unit, its state and its failed loads in a row.</summary>
public readonly record struct MediationDebuggerEntry(AdFormat Format, string AdUnitId, AdUnitState State, int RetryCount);
