using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Content on the leaderboard panel: each time it opens, the player's record is read from the store
/// (walls built, bricks laid, the tallest wall, the fastest level, the coins, earned and spent) and
/// copied into its rows, and the picture of the last finished wall is shown small above them (its frame
/// only when one is kept); <see cref="LeaderBoard.UpdateLeaderBoard"/> itself does nothing.
/// </summary>
internal sealed partial class BestRunsBoard : Component
{
    public LeaderBoard? board;

    /// <summary>The picture of the last wall, and the frame it sits in (hidden when no picture is kept).</summary>
    public Image? lastWall;
    public GameObject? lastWallFrame;

    public const string WallsBuilt = "Walls built";
    public const string BricksLaid = "Bricks laid";
    public const string TallestWall = "Tallest wall";
    public const string FastestLevel = "Fastest level";
    public const string Coins = "Coins";
    public const string CoinsEarned = "Coins earned";
    public const string CoinsSpent = "Coins spent";

    /// <summary>Each row's sprite, in the order of the rows.</summary>
    public static readonly string[] Icons = ["brick", "brick", "arrow", "hammer", "coin", "star", "coin"];

    protected override void OnEnable()
    {
        ShowLastWall();
        if (board == null) return;
        var prefs = Platform.Prefs;
        var entries = board._listUiLead;
        entries.Clear();
        Add(entries, WallsBuilt, PlayRecord.WallsBuilt());
        Add(entries, BricksLaid, prefs.GetInt(PrefKeys.BricksLaid, 0));
        Add(entries, TallestWall, prefs.GetInt(PrefKeys.TallestWall, 0));
        Add(entries, FastestLevel, prefs.GetInt(PrefKeys.BestLevelTime, 0));
        Add(entries, Coins, prefs.GetInt(PrefKeys.CoinCount, 0));
        Add(entries, CoinsEarned, prefs.GetInt(PrefKeys.CoinsEarned, 0));
        Add(entries, CoinsSpent, prefs.GetInt(PrefKeys.CoinsSpent, 0));
        board.UpdateLeaderBoard();
        var rows = board.ListUiZone;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool has = i < entries.Count;
            row.Zone?.SetActive(has);
            if (!has) continue;
            var e = entries[i];
            if (row.Name != null) row.Name.Value = UiText.Get(KeyOf(e.Name));
            if (row.Power != null) row.Power.Value = Shown(e.Name, e.Power);
        }
    }

    private static void Add(List<StatisticsChar> entries, string name, int value) =>
        entries.Add(new StatisticsChar { Name = name, Power = value, Sprite = new Sprite(Icons[entries.Count]) });

    private void ShowLastWall()
    {
        var pictures = Platform.Pictures;
        bool kept = pictures.Has(PlayRecord.LastWallPicture);
        lastWallFrame?.SetActive(kept);
        if (lastWall != null) lastWall.Sprite = kept ? Sprite.Picture(pictures.PathOf(PlayRecord.LastWallPicture)!) : null;
    }

    // The rows keep their names; the board says them in the chosen language.
    private static string KeyOf(string row) => row switch
    {
        WallsBuilt => TextKeys.BoardWallsBuilt,
        BricksLaid => TextKeys.BoardBricksLaid,
        TallestWall => TextKeys.BoardTallestWall,
        FastestLevel => TextKeys.BoardFastestLevel,
        CoinsEarned => TextKeys.BoardCoinsEarned,
        CoinsSpent => TextKeys.BoardCoinsSpent,
        _ => TextKeys.BoardCoins,
    };

    /// <summary>
    /// A row's value as the board shows it: the fastest level as a clock, the tallest wall in courses,
    /// the rest as numbers. Every row counts up from nothing, so a value below 0 (edited by hand) shows as none.
    /// </summary>
    public static string Shown(string row, int value) => row switch
    {
        FastestLevel => Clock(value),
        TallestWall => value <= 0 ? "-" : UiText.Count(value, TextKeys.BoardCourseOne, TextKeys.BoardCourseFew, TextKeys.BoardCourseMany),
        _ => Math.Max(0, value).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A time in whole seconds as minutes and seconds ("3:15"); "-" for none (no level won yet).</summary>
    public static string Clock(int seconds) =>
        seconds <= 0 ? "-" : (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
