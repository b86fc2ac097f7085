namespace Brickwork.Engine.Services;

/// <summary>The four pulses of the haptic service.</summary>
public enum HapticPulse
{
    Light,
    Medium,
    Success,
    Failure,
}
