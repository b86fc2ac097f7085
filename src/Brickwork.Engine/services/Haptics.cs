namespace Brickwork.Engine.Services;

/// <summary>
/// The desktop's haptic service. A desktop has no vibration motor, so a pulse is an observable event
/// (<see cref="IHaptics.Pulsed"/>) that the window turns into a subtle flash at the screen's edge.
/// </summary>
public sealed class Haptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses felt since the start, by kind (index: <see cref="HapticPulse"/>).</summary>
    public int CountOf(HapticPulse pulse) => counts[(int)pulse];

    /// <summary>The last pulse felt, if any.</summary>
    public HapticPulse? LastPulse { get; private set; }

    public event Action<HapticPulse>? Pulsed;

    private readonly int[] counts = new int[4];

    public void Light() => Pulse(HapticPulse.Light);

    public void Medium() => Pulse(HapticPulse.Medium);

    public void Success() => Pulse(HapticPulse.Success);

    public void Failure() => Pulse(HapticPulse.Failure);

    private void Pulse(HapticPulse pulse)
    {
        if (!Enabled) return;
        counts[(int)pulse]++;
        LastPulse = pulse;
        Pulsed?.Invoke(pulse);
    }
}
