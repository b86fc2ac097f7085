using Brickwork.Engine;

namespace Brickwork.Game.Interface;

/// <summary>
/// The gentler controls and the colour-blind marks, kept in the settings store: hold as a toggle,
/// the interface's size, reduced motion and the colour-blind palette. Each reads the store when asked,
/// so a change shows at once and a restart keeps it; <see cref="Apply"/> hands the world what the
/// engine does for them (the hold latch).
/// </summary>
public static class AccessOptions
{
    /// <summary>The sizes the interface offers, in per cent.</summary>
    public static readonly int[] Scales = { 100, 125, 150 };

    public static bool HoldToggle => Platform.Prefs.GetInt(PrefKeys.HoldToggle) == 1;

    public static bool ReducedMotion => Platform.Prefs.GetInt(PrefKeys.ReducedMotion) == 1;

    public static bool ColourBlind => Platform.Prefs.GetInt(PrefKeys.ColourBlind) == 1;

    /// <summary>The interface's size in per cent, one of <see cref="Scales"/> (anything else stored reads as 100).</summary>
    public static int InterfaceScale
    {
        get
        {
            int stored = Platform.Prefs.GetInt(PrefKeys.InterfaceScale, 100);
            return Array.IndexOf(Scales, stored) >= 0 ? stored : 100;
        }
    }

    /// <summary>How much the camera glides quicken and the confetti thins under reduced motion.</summary>
    public const float MotionQuickening = 3f;

    public static void SetHoldToggle(bool on)
    {
        Platform.Prefs.SetInt(PrefKeys.HoldToggle, on ? 1 : 0);
        Apply();
    }

    public static void SetReducedMotion(bool on) => Platform.Prefs.SetInt(PrefKeys.ReducedMotion, on ? 1 : 0);

    public static void SetColourBlind(bool on)
    {
        Platform.Prefs.SetInt(PrefKeys.ColourBlind, on ? 1 : 0);
    }

    /// <summary>Stores <paramref name="percent"/> when it is one of <see cref="Scales"/>; false (nothing stored) otherwise.</summary>
    public static bool SetInterfaceScale(int percent)
    {
        if (Array.IndexOf(Scales, percent) < 0) return false;
        Platform.Prefs.SetInt(PrefKeys.InterfaceScale, percent);
        return true;
    }

    /// <summary>The next size after the current one, round from the largest to 100 %.</summary>
    public static void NextInterfaceScale() => SetInterfaceScale(Scales[(Array.IndexOf(Scales, InterfaceScale) + 1) % Scales.Length]);

    /// <summary>Hands the stepping world what the engine does for these options.</summary>
    public static void Apply()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        world.Pointer.HoldLatches = HoldToggle;
    }
}
