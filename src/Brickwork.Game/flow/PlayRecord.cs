using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Flow;

/// <summary>
/// Level content: at each win it counts the wall into the player's record in the store (walls built,
/// bricks laid, the tallest wall) and asks the window for a picture of it, which the Best board shows.
/// The coins paid and spent are counted where they change hands (<see cref="Earned"/>, <see cref="Spent"/>).
/// </summary>
internal sealed partial class PlayRecord : Component
{
    /// <summary>The picture of the last finished wall (see <see cref="Platform.Pictures"/>).</summary>
    public const string LastWallPicture = "last-wall";

    public int bricks;
    public int courses;

    protected override void Awake() => LevelManager.McThis.OnLevelWin.Subscribe(_ => Won());

    private void Won()
    {
        var prefs = Platform.Prefs;
        prefs.SetInt(PrefKeys.WallsBuilt, Add(WallsBuilt(), 1));
        prefs.SetInt(PrefKeys.BricksLaid, Add(prefs.GetInt(PrefKeys.BricksLaid, 0), bricks));
        if (courses > prefs.GetInt(PrefKeys.TallestWall, 0)) prefs.SetInt(PrefKeys.TallestWall, courses);
        Platform.Pictures.Capture(LastWallPicture);
    }

    /// <summary>The walls built: the count kept, or the levels passed where that is more (play from before the count was kept).</summary>
    public static int WallsBuilt()
    {
        var prefs = Platform.Prefs;
        int level = prefs.GetInt(PrefKeys.NumLevel, 0);
        return Math.Max(prefs.GetInt(PrefKeys.WallsBuilt, 0), level > 0 ? level - 1 : 0);
    }

    /// <summary>Counts <paramref name="coins"/> paid to the player.</summary>
    public static void Earned(int coins) => Count(PrefKeys.CoinsEarned, coins);

    /// <summary>
    /// Pays <paramref name="coins"/> into the player's purse (a negative amount takes them out) and
    /// counts them earned; the purse as it now stands. Like the record's counts, the purse stays
    /// between 0 and the largest number the store holds rather than wrapping round, and a negative
    /// purse (a hand-edited file) is paid into from 0.
    /// </summary>
    public static int Pay(int coins)
    {
        int purse = Add(Platform.Prefs.GetInt(PrefKeys.CoinCount, 0), coins);
        Platform.Prefs.SetInt(PrefKeys.CoinCount, purse);
        Earned(coins);
        return purse;
    }

    /// <summary>Counts <paramref name="coins"/> spent in the shop.</summary>
    public static void Spent(int coins) => Count(PrefKeys.CoinsSpent, coins);

    private static void Count(string key, int coins)
    {
        if (coins <= 0) return;
        Platform.Prefs.SetInt(key, Add(Platform.Prefs.GetInt(key, 0), coins));
    }

    // A count stops at the largest number the store holds rather than turning negative.
    private static int Add(int a, int b) => (int)Math.Clamp((long)Math.Max(0, a) + b, 0, int.MaxValue);
}
