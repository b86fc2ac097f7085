using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Flow;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Tests.Flow;

/// <summary>The record of what a player built: counted at each win, kept in the store, shown on the Best board with the last wall's picture.</summary>
public class PlayRecordTests
{
    private static void Win(GameRun run)
    {
        // Only the run's first level waits on the menu.
        if (run.World.Find("StartButton")?.ActiveInHierarchy == true) run.Tap("StartButton");
        var manager = LevelManager.McThis;
        manager.LevelWin();
        run.Seconds(manager._timeWaitWin + 0.2f);
        Assert.True(run.Canvas._panelWin!.ActiveSelf);
    }

    private static void Next(GameRun run)
    {
        string before = run.World.ActiveSceneName;
        run.Tap("NextButton");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName != before, 10));
        run.UntilLevelScene();
    }

    [Fact]
    public void EachWin_CountsTheWallItsBricksAndItsHeight_AndAsksForItsPicture()
    {
        using var run = GameRun.AtLevel(3, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        Assert.Null(run.World.Services.Pictures.Pending);
        Win(run); // level 3: a course of two, then one
        Assert.Equal(PlayRecord.LastWallPicture, run.World.Services.Pictures.Pending);
        Assert.Equal(3, run.Stored(PrefKeys.WallsBuilt)); // two levels passed before, and this one
        Assert.Equal(3, run.Stored(PrefKeys.BricksLaid));
        Assert.Equal(2, run.Stored(PrefKeys.TallestWall));
        int paid = WinCoins.CoinsFor(3);
        Assert.Equal(paid, run.Stored(PrefKeys.CoinsEarned));

        Next(run);
        Win(run); // level 4: three, then two
        Assert.Equal(4, run.Stored(PrefKeys.WallsBuilt));
        Assert.Equal(3 + 5, run.Stored(PrefKeys.BricksLaid));
        Assert.Equal(2, run.Stored(PrefKeys.TallestWall));
        Assert.Equal(paid + WinCoins.CoinsFor(5), run.Stored(PrefKeys.CoinsEarned));
    }

    [Fact]
    public void TheBoard_ShowsTheLastWallsPicture_WhenOneIsKept()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data.Path, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        string path = run.World.Services.Pictures.PathOf(PlayRecord.LastWallPicture)!;
        Assert.StartsWith(data.Path, path, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3]); // whatever it holds: the window draws nothing for a damaged one

        run.Tap(LevelExtrasBuilder.BoardButton);
        Assert.True(run.World.Find("LastWall")!.ActiveInHierarchy);
        var picture = run.World.Find("PanelBoard")!.GetComponent<BestRunsBoard>()!.lastWall!;
        Assert.Equal(path, picture.Sprite!.PicturePath);
    }

    [Fact]
    public void ACountAtTheStoresLargestNumber_StaysThere()
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        Prefs.SetInt(PrefKeys.CoinsEarned, int.MaxValue - 3);
        Prefs.SetInt(PrefKeys.BricksLaid, int.MaxValue);
        Win(run);
        Assert.Equal(int.MaxValue, run.Stored(PrefKeys.CoinsEarned));
        Assert.Equal(int.MaxValue, run.Stored(PrefKeys.BricksLaid));
    }

    // The purse takes a win's coins as the counts do: a full one stays full, a negative one (edited by
    // hand) is paid into from nothing; neither wraps round to a negative purse the shop cannot spend.
    [Theory]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-40, 0)]
    [InlineData(0, 0)]
    public void ThePurse_TakesAWinsCoinsWithoutWrappingRound(int stored, int expectedBeforePay)
    {
        using var run = new GameRun(null, ("Ads:FillRate", "0"));
        run.UntilLevelScene();
        Prefs.SetInt(PrefKeys.CoinCount, stored);
        Win(run);
        int paid = run.Stored(PrefKeys.CoinsEarned);
        Assert.True(paid > 0);
        int expected = expectedBeforePay == int.MaxValue ? int.MaxValue : expectedBeforePay + paid;
        Assert.Equal(expected, run.Stored(PrefKeys.CoinCount));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), CanvasControl.McThis.ScInGameUi!.CoinCounter!.Value);
    }
}
