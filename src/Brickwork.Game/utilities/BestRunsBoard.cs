using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Content on the leaderboard panel: each time it opens, the board's entries are read from the store
/// (levels built, fastest level, coins) and copied into its rows; <see cref="LeaderBoard.UpdateLeaderBoard"/>
/// itself does nothing.
/// </summary>
internal sealed class BestRunsBoard : Component
{
    public LeaderBoard? board;

    public const string LevelsBuilt = "Levels built";
    public const string FastestLevel = "Fastest level";
    public const string Coins = "Coins";

    protected override void OnEnable()
    {
        if (board == null) return;
        var entries = board._listUiLead;
        entries.Clear();
        entries.Add(new StatisticsChar { Name = LevelsBuilt, Power = Math.Max(0, Platform.Prefs.GetInt(PrefKeys.NumLevel, 0) - 1), Sprite = new Sprite("brick") });
        entries.Add(new StatisticsChar { Name = FastestLevel, Power = Platform.Prefs.GetInt(PrefKeys.BestLevelTime, 0), Sprite = new Sprite("hammer") });
        entries.Add(new StatisticsChar { Name = Coins, Power = Platform.Prefs.GetInt(PrefKeys.CoinCount, 0), Sprite = new Sprite("coin") });
        board.UpdateLeaderBoard();
        var rows = board.ListUiZone;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool has = i < entries.Count;
            row.Zone?.SetActive(has);
            if (!has) continue;
            var e = entries[i];
            if (row.Name != null) row.Name.Value = UiText.Get(Shown(e.Name));
            if (row.Power != null) row.Power.Value = e.Name != FastestLevel ? e.Power.ToString(CultureInfo.InvariantCulture) : Clock(e.Power);
        }
    }

    // The entries keep their names; the rows say them in the chosen language.
    private static string Shown(string entry) => entry switch
    {
        LevelsBuilt => TextKeys.BoardLevelsBuilt,
        FastestLevel => TextKeys.BoardFastestLevel,
        _ => TextKeys.BoardCoins,
    };

    /// <summary>A time in whole seconds as minutes and seconds ("3:15"); "-" for none (no level won yet).</summary>
    public static string Clock(int seconds) =>
        seconds <= 0 ? "-" : (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
