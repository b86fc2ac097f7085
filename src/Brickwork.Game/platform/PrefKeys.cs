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

    /// <summary>"Shop_" and a shop item's id: 1 once the item is bought.</summary>
    public const string ShopOwnedPrefix = "Shop_";

    /// <summary>"ShopChosen_" and a kind of shop item: the code of the item chosen of that kind (0: the free one).</summary>
    public const string ShopChosenPrefix = "ShopChosen_";

    // The record on the Best board, kept from the run they were added in on.

    /// <summary>Walls finished (wins), counted from the levels built before the record was kept.</summary>
    public const string WallsBuilt = "WallsBuilt";

    /// <summary>Bricks laid in every finished wall.</summary>
    public const string BricksLaid = "BricksLaid";

    /// <summary>The most courses of a finished wall.</summary>
    public const string TallestWall = "TallestWall";

    /// <summary>Every coin paid to the player (levels, doubles, the bonus yard).</summary>
    public const string CoinsEarned = "CoinsEarned";

    /// <summary>Every coin spent in the yard shop.</summary>
    public const string CoinsSpent = "CoinsSpent";

    /// <summary>The interface's language (<c>Content.Texts.Language</c>): 0 the default, 1 English, 2 中文, 3 Русский.</summary>
    public const string Language = "Language";
}
