/*
 * Checks the game's texts in its languages, both on screen and in the rules behind them. The scene
 * tests store or tap a language, play or pause, and compare the visible texts with ShippedTexts
 * through AllShownIn. One of them opens two runs over the same data folder to show that the choice
 * is kept. The smaller tests call UiText directly for stored values and plural forms, and
 * NoticeLine for the wording of a failed save.
 */
using Brickwork.Engine.Input;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

public class LanguageTests
{
    // Every text shown through the tables reads as its key's text in the language.
    private static void AllShownIn(GameRun run, Language language)
    {
        // Counts the texts really compared, because a scene with none visible would otherwise
        // pass. Hidden or disabled texts are left out, so panels not yet open are checked only
        // when a later call finds them showing.
        int seen = 0;
        foreach (var local in run.All<LocalText>())
        {
            var text = local.GameObject.GetComponent<Text>()!;
            if (!text.GameObject.ActiveInHierarchy || !text.Enabled) continue;
            Assert.Equal(ShippedTexts.In(language, local.Key), text.Value);
            seen++;
        }
        Assert.True(seen > 0, "no text of the tables is on screen");
    }

    /// <summary>
    /// Default is a table of its own and not another name for one language: its level label is the
    /// Chinese one here, while the pause title and the save notice further down are English in it.
    /// </summary>
    [Theory]
    [InlineData(Language.Default, "关卡 1")]
    [InlineData(Language.English, "Level 1")]
    [InlineData(Language.Chinese, "关卡 1")]
    [InlineData(Language.Russian, "Уровень 1")]
    public void LevelOne_PlaysToTheWin_InEveryLanguage(Language language, string label)
    {
        using var run = GameRun.AtLevel(1, ("Ads:FillRate", "0"));
        // For Default nothing is written, so that row also covers a player who never chose a
        // language. The others are stored before the level scene is reached, so its texts come up
        // in that language.
        if (language != Language.Default) run.World.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        run.UntilLevelScene();
        var p = new StagePlayer(run.Host);
        Assert.Equal(label, run.Canvas._numLvlText!.Value);
        AllShownIn(run, language);
        Assert.Equal(ShippedTexts.In(language, TextKeys.MenuPlay), run.World.Find("StartButton")!.GetComponentInChildren<Text>()!.Value);
        p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
        p.MakeMortar();
        // The comparison is repeated after the mortar and again on the win panel, since different
        // texts are visible at each point.
        AllShownIn(run, language);
        p.PlayCourse(1);
        p.Until(() => run.Canvas._panelWin!.ActiveSelf, "the win panel");
        p.Frames(2);
        AllShownIn(run, language);
        Assert.Equal(ShippedTexts.In(language, TextKeys.ResultWin), run.Canvas._panelWin!.Find("Card")!.Find("Title")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheLanguageChosenOnThePause_ShowsAtOnce_AndSurvivesARestart()
    {
        // Both runs share this folder. The first is disposed at the end of its using block before
        // the second opens, so the second can only know the language from what was stored on disk.
        var dataDir = Directory.CreateTempSubdirectory("brickwork-language-").FullName;
        try
        {
            using (var run = new GameRun(dataDir, ("Ads:FillRate", "0")))
            {
                run.UntilLevelScene();
                var p = new StagePlayer(run.Host);
                p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
                p.Frames(2);
                run.Host.TapKey(KeyCode.Escape);
                p.Frames(2);
                Assert.Equal("Paused", run.World.Find("PauseCard")!.Find("Title")!.GetComponent<Text>()!.Value);
                var sw = run.World.Find("PauseCard")!.Find("LanguageSwitch")!;
                // Buttons are numbered apart from the stored values: button 2 chooses Russian,
                // which UiText.Parse below reads from the value 3. The same button number indexes
                // the backs array.
                p.Tap(StagePlayer.CentreOf(sw.Find(LanguageSwitchBuilder.ButtonPrefix + "2")!));
                p.Frames(2);
                Assert.Equal((int)Language.Russian, run.Stored(PrefKeys.Language));
                Assert.Equal("Пауза", run.World.Find("PauseCard")!.Find("Title")!.GetComponent<Text>()!.Value);
                Assert.Equal("Уровень 1", run.Canvas._numLvlText!.Value);
                AllShownIn(run, Language.Russian);
                // The chosen button is lit, the others not.
                var backs = sw.GetComponent<LanguageSwitch>()!.backs;
                Assert.Equal(UiKit.Leaf, backs[2]!.Color);
                Assert.NotEqual(UiKit.Leaf, backs[0]!.Color);

                // A second change, to Chinese, makes the value expected after the restart differ
                // both from the default and from the first choice.
                p.Tap(StagePlayer.CentreOf(sw.Find(LanguageSwitchBuilder.ButtonPrefix + "1")!));
                p.Frames(2);
                Assert.Equal("关卡 1", run.Canvas._numLvlText!.Value);
                AllShownIn(run, Language.Chinese);
            }
            using (var again = new GameRun(dataDir, ("Ads:FillRate", "0")))
            {
                again.UntilLevelScene();
                Assert.Equal((int)Language.Chinese, again.Stored(PrefKeys.Language));
                Assert.Equal("开始", again.World.Find("StartButton")!.GetComponentInChildren<Text>()!.Value);
                AllShownIn(again, Language.Chinese);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Values outside the known languages, such as 4 and -1, fall back to Default instead of
    /// failing, so a damaged or unknown setting still gives readable texts.
    /// </summary>
    [Theory]
    [InlineData(0, Language.Default)]
    [InlineData(3, Language.Russian)]
    [InlineData(4, Language.Default)]
    [InlineData(-1, Language.Default)]
    public void AStoredValue_NamesItsLanguage_OrTheDefault(int stored, Language expected) =>
        Assert.Equal(expected, UiText.Parse(stored));

    // The count's noun as each language says it: Русский has three forms, the others one for 1.
    [Theory]
    [InlineData(Language.Russian, 1, "one")]
    [InlineData(Language.Russian, 21, "one")]
    [InlineData(Language.Russian, 11, "many")]
    [InlineData(Language.Russian, 2, "few")]
    [InlineData(Language.Russian, 24, "few")]
    [InlineData(Language.Russian, 12, "many")]
    [InlineData(Language.Russian, 14, "many")]
    [InlineData(Language.Russian, 5, "many")]
    [InlineData(Language.Russian, 112, "many")]
    [InlineData(Language.English, 1, "one")]
    [InlineData(Language.English, 21, "many")]
    [InlineData(Language.English, 2, "many")]
    [InlineData(Language.Default, 1, "one")]
    [InlineData(Language.Chinese, 3, "many")]
    public void ACount_TakesItsLanguagesForm(Language language, int n, string form) =>
        Assert.Equal(form, UiText.PluralOf(language, n, "one", "few", "many"));

    // The store's reasons are the engine's English words; the notice says them in the chosen language.
    [Theory]
    [InlineData(Language.Default, "Progress could not be saved:\nthe disk is full. Trying again.")]
    [InlineData(Language.Russian, "Прогресс не сохранён:\nдиск заполнен. Пробуем снова.")]
    [InlineData(Language.Chinese, "进度无法保存：\n磁盘已满。正在重试。")]
    public void TheUnsavedProgressNotice_SaysItsReason_InTheChosenLanguage(Language language, string line)
    {
        using var run = GameRun.AtLevel(1);
        run.World.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        run.UntilLevelScene();
        // ProgressNotSaved is static and is given no world, so it is called inside Enter, which
        // makes this run's world, with its stored language, the current one.
        using (run.World.Enter()) Assert.Equal(line, NoticeLine.ProgressNotSaved(Brickwork.Engine.Storage.FileFault.DiskFull));
    }
}
