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

    /// <summary>The interface's language (<c>Content.UiText.Language</c>): 0 the default, 1 English, 2 中文, 3 Русский.</summary>
    public const string Language = "Language";
}
