namespace Brickwork.Game;

/// <summary>
/// Every key the game keeps in the settings store (<see cref="Platform.Prefs"/>), for the flow, the
/// interface and the desktop alike. Named apart from the animation keys (<c>Key&lt;T&gt;</c>).
/// </summary>
public static class PrefKeys
{
    public const string NumLevel = "NumLevel";
    public const string CoinCount = "CoinCount";
    public const string SoundOn = "SoundOn";
    public const string HapticOn = "HapticOn";
    public const string Tutor1 = "_tutor1";
    public const string Tutor2 = "_tutor2";
    public const string SessionCount = "session_count";
    public const string Tutor0 = "Tutor0";
    public const string TutorWolf = "TutorWolf";

    /// <summary>1 once the bonus yard's gesture has been shown and the player has pressed there.</summary>
    public const string TutorBonus = "TutorBonus";

    /// <summary>The fewest whole seconds a level has taken from its start to its win; 0: none won yet.</summary>
    public const string BestLevelTime = "BestLevelTime";

    /// <summary>1: a press on a hold screen (pouring, scooping, hammering) holds on until the next press.</summary>
    public const string HoldToggle = "HoldToggle";

    /// <summary>The interface's size in per cent: 100, 125 or 150 (panels grow as far as the window lets them).</summary>
    public const string InterfaceScale = "InterfaceScale";

    /// <summary>1: shorter camera glides and less confetti.</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>1: the colour-blind palette for the marks, ghosts and bars.</summary>
    public const string ColourBlind = "ColourBlind";
}
