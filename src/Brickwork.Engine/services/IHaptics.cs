namespace Brickwork.Engine.Services;

/// <summary>
/// The haptic feedback service: four pulses and one enabled flag that every pulse obeys. Pulses are
/// calls that return at once; main thread only.
/// </summary>
public interface IHaptics
{
    /// <summary>Whether pulses are felt. On when the app starts.</summary>
    bool Enabled { get; set; }

    void Light();

    void Medium();

    void Success();

    void Failure();

    /// <summary>
    /// Raised inside the pulse call for every pulse that is felt (never while <see cref="Enabled"/>
    /// is off). The window draws it as a screen-edge flash; tests count it.
    /// </summary>
    event Action<HapticPulse>? Pulsed;
}
