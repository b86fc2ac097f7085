/*
 * Holds the contract between the code that shows texts and the language tables. Fixed names are
 * constants, while shop names are built from the tab kinds and catalogue items, so they follow
 * those lists. All joins both with the access switches' names, and TextTable.Read checks each file
 * against it in both directions: a name outside All is reported as unknown, and one in All that
 * the file lacks as missing. A new constant therefore has to go into Fixed and into each
 * language's table as well.
 */
using Brickwork.Game.Interface;
using Brickwork.Game.Shop;

namespace Brickwork.Game.Content.Texts;

/// <summary>
/// The name of every text the interface shows; each language's table (<c>content/texts/*.json</c>)
/// gives every one of them and no other. "{0}" in a text is where a number goes.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// The values are matched ordinally against the names in the JSON, so a change of case or
    /// spelling here has to be made in each table too.
    /// </summary>
    public const string LanguageName = "language.name";

    public const string MenuTitle = "menu.title";
    public const string MenuSubtitle = "menu.subtitle";
    public const string MenuPlay = "menu.play";
    public const string MenuTapToStart = "menu.tapToStart";
    public const string MenuBonus = "menu.bonus";
    public const string MenuBest = "menu.best";
    public const string MenuShop = "menu.shop";

    /// <summary>
    /// Fixed lists this group in another order, with the fastest level and the coins ahead of the
    /// coins earned and spent; All follows Fixed, not these declarations.
    /// </summary>
    public const string BoardTitle = "board.title";
    public const string BoardWallsBuilt = "board.wallsBuilt";
    public const string BoardBricksLaid = "board.bricksLaid";
    public const string BoardTallestWall = "board.tallestWall";
    public const string BoardCoinsEarned = "board.coinsEarned";
    public const string BoardCoinsSpent = "board.coinsSpent";
    /// <summary>
    /// Three forms of one wording. Each table must give all three as non-blank texts, even for a
    /// language whose grammar needs fewer, because the check is the same for each file.
    /// </summary>
    public const string BoardCourseOne = "board.courseOne";
    public const string BoardCourseFew = "board.courseFew";
    public const string BoardCourseMany = "board.courseMany";
    public const string BoardFastestLevel = "board.fastestLevel";
    public const string BoardCoins = "board.coins";
    public const string BoardClose = "board.close";

    public const string LevelLabel = "level.label";

    public const string ResultWin = "result.win";
    public const string ResultNext = "result.next";
    public const string ResultLost = "result.lost";
    public const string ResultRetry = "result.retry";
    /// <summary>
    /// These sit under their own "coins." prefix, apart from the "board.coins" names; the prefix is
    /// only part of the string, and no code here splits a name at its dots.
    /// </summary>
    public const string CoinsDouble = "coins.double";
    public const string CoinsWaiting = "coins.waiting";
    public const string CoinsDoubled = "coins.doubled";

    /// <summary>
    /// Only these two settings are named here; the access switches' names come from AccessTexts.All
    /// and join them in All.
    /// </summary>
    public const string SettingsSound = "settings.sound";
    public const string SettingsEdgeGlow = "settings.edgeGlow";

    public const string PauseTitle = "pause.title";
    public const string PauseResume = "pause.resume";
    public const string PauseRestart = "pause.restart";
    public const string PauseMenu = "pause.menu";
    public const string PauseQuit = "pause.quit";

    public const string StageChoose = "stage.choose";
    public const string StageWater = "stage.water";
    public const string StageCement = "stage.cement";
    public const string StagePour = "stage.pour";
    /// <summary>
    /// A "Click" name is a text of its own beside the plain one. Nothing falls back from one to the
    /// other in the table, so a file that gives only "stage.pour" is reported as lacking
    /// "stage.pourClick".
    /// </summary>
    public const string StagePourClick = "stage.pourClick";
    public const string StageNext = "stage.next";
    public const string StageStir = "stage.stir";
    public const string StageScoop = "stage.scoop";
    public const string StageKeepScooping = "stage.keepScooping";
    public const string StageScoopClick = "stage.scoopClick";
    public const string StageKeepScoopingClick = "stage.keepScoopingClick";
    public const string StageMarks = "stage.marks";
    public const string StageMarksColourBlind = "stage.marksColourBlind";
    public const string StageSpread = "stage.spread";
    public const string StageLay = "stage.lay";
    public const string StageDragIt = "stage.dragIt";
    public const string StageHammer = "stage.hammer";

    /// <summary>
    /// The digit is part of the name, not an index the table understands: a fourth small praise
    /// would need its own constant, an entry in Fixed and a text in each language.
    /// </summary>
    public const string PraiseSmall1 = "praise.small1";
    public const string PraiseSmall2 = "praise.small2";
    public const string PraiseSmall3 = "praise.small3";
    public const string PraiseBig1 = "praise.big1";
    public const string PraiseBig2 = "praise.big2";
    public const string PraiseBig3 = "praise.big3";
    public const string PraiseObj = "praise.obj";
    public const string TutorPour = "tutor.pour";
    public const string TutorPourClick = "tutor.pourClick";
    public const string TutorSpread = "tutor.spread";

    public const string BonusTitle = "bonus.title";
    public const string BonusHelp = "bonus.help";
    public const string BonusDone = "bonus.done";
    public const string BonusStuck = "bonus.stuck";
    public const string BonusTouches = "bonus.touches";
    public const string BonusNewYard = "bonus.newYard";
    public const string BonusSwept = "bonus.swept";
    public const string BonusTouchesLeft = "bonus.touchesLeft";
    public const string BonusOut = "bonus.out";
    public const string BonusMenu = "bonus.menu";

    /// <summary>
    /// Notices and the fault names below are separate entries, so each is translated and checked by
    /// itself.
    /// </summary>
    public const string NoticeNotSaved = "notice.notSaved";
    public const string NoticeSavedAgain = "notice.savedAgain";
    public const string FaultDiskFull = "fault.diskFull";
    public const string FaultReadOnly = "fault.readOnly";
    public const string FaultDenied = "fault.denied";
    public const string FaultFolderInTheWay = "fault.folderInTheWay";
    public const string FaultOther = "fault.other";
    public const string FaultFileInTheWay = "fault.fileInTheWay";
    public const string NoticeShotNotSaved = "notice.shotNotSaved";
    public const string NoticeShotSaved = "notice.shotSaved";

    public const string AdBadge = "ad.badge";
    public const string AdCard = "ad.card";
    public const string AdCardRewarded = "ad.cardRewarded";
    public const string AdClose = "ad.close";
    public const string AdRewardEarned = "ad.rewardEarned";
    public const string AdRewardIn = "ad.rewardIn";

    /// <summary>
    /// These fixed names have no "tab." or "item." after "shop.", which keeps them from clashing
    /// with the names ShopTab and ShopItem build.
    /// </summary>
    public const string ShopTitle = "shop.title";
    public const string ShopChoose = "shop.choose";
    public const string ShopChosen = "shop.chosen";
    public const string ShopNextLevel = "shop.nextLevel";
    public const string ShopBought = "shop.bought";
    public const string ShopChosenLine = "shop.chosenLine";
    public const string ShopTooFew = "shop.tooFew";

    /// <summary>A shop tab's name: the kind's.</summary>
    public static string ShopTab(ShopKind kind) => "shop.tab." + kind.ToString();

    /// <summary>A shop item's name, by its id.</summary>
    public static string ShopItem(ShopItem item) => "shop.item." + item.Id;

    /// <summary>Every key, in the order the tables list them: the fixed ones, the access switches', then each shop tab and item.</summary>
    public static readonly string[] All = [.. Fixed, .. AccessTexts.All, .. ShopKeys()];

    /// <summary>
    /// Runs once, when the spread in All is evaluated during the type's initialisation. An
    /// exception from the catalogue there would surface as a TypeInitializationException on the
    /// first use of All; the constants are compiled into their callers and do not trigger it.
    /// </summary>
    private static IEnumerable<string> ShopKeys()
    {
        // The name comes from the enum member's own spelling, so renaming a ShopKind member
        // renames its text and leaves the old entry in the tables unknown.
        foreach (var kind in Enum.GetValues<ShopKind>()) yield return ShopTab(kind);
        // An item added to the catalogue makes its name required in each table at once, with no
        // edit here; changing an item's id likewise changes the name the tables must give.
        foreach (var item in ShopCatalogue.Items) yield return ShopItem(item);
    }

    /// <summary>
    /// A property rather than a field for a reason: static fields are initialised in textual order,
    /// so a field placed below All would still be null when All spreads it. As a property it is
    /// evaluated at that moment. It builds a new array on each read, so callers should use All.
    /// List a name once, since a repeated one would be reported missing twice.
    /// </summary>
    private static string[] Fixed =>
    [
        LanguageName,
        MenuTitle, MenuSubtitle, MenuPlay, MenuTapToStart, MenuBonus, MenuBest, MenuShop,
        BoardTitle, BoardWallsBuilt, BoardBricksLaid, BoardTallestWall, BoardFastestLevel, BoardCoins, BoardCoinsEarned, BoardCoinsSpent,
        BoardCourseOne, BoardCourseFew, BoardCourseMany, BoardClose,
        LevelLabel,
        ResultWin, ResultNext, ResultLost, ResultRetry, CoinsDouble, CoinsWaiting, CoinsDoubled,
        SettingsSound, SettingsEdgeGlow,
        PauseTitle, PauseResume, PauseRestart, PauseMenu, PauseQuit,
        StageChoose, StageWater, StageCement, StagePour, StagePourClick, StageNext, StageStir, StageScoop, StageKeepScooping, StageScoopClick, StageKeepScoopingClick,
        StageMarks, StageMarksColourBlind, StageSpread, StageLay, StageDragIt, StageHammer,
        PraiseSmall1, PraiseSmall2, PraiseSmall3, PraiseBig1, PraiseBig2, PraiseBig3, PraiseObj, TutorPour, TutorPourClick, TutorSpread,
        BonusTitle, BonusHelp, BonusDone, BonusStuck, BonusTouches, BonusNewYard, BonusSwept, BonusTouchesLeft, BonusOut, BonusMenu,
        NoticeNotSaved, NoticeSavedAgain, FaultDiskFull, FaultReadOnly, FaultDenied, FaultFolderInTheWay, FaultOther, FaultFileInTheWay, NoticeShotNotSaved, NoticeShotSaved,
        AdBadge, AdCard, AdCardRewarded, AdClose, AdRewardEarned, AdRewardIn,
        ShopTitle, ShopChoose, ShopChosen, ShopNextLevel, ShopBought, ShopChosenLine, ShopTooFew,
    ];
}
