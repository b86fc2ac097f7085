/*
 * Follows the notice line from a failed save to its disappearance. The first test has a bot win a
 * level while a replaced write function throws, then lets writes through and waits for the line's
 * own retry to store the progress. The second posts notices by hand and checks which one shows and
 * for how long. Both read the NoticeLine component on the "Notice" object.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bot;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

/// <summary>The line over every scene that tells the player what could not be saved.</summary>
public class NoticeLineTests
{
    private static NoticeLine Notice(Engine.World world) => world.Find("Notice")!.GetComponent<NoticeLine>()!;

    [Fact]
    public void ALevelWonOnAFullDisk_SaysProgressCouldNotBeSavedAndWhy_KeepsIt_AndSavesItOnceThereIsRoom()
    {
        using var dir = new TempFolder();
        bool full = true;
        // The settings store writes through this function. It throws while full is true, and the
        // notice must report that as FileFault.DiskFull; once the flag is cleared, the same store
        // writes real files.
        void Write(string path, ReadOnlySpan<byte> content)
        {
            if (full) throw new IOException($"No space left on device : '{path}.tmp'", 28);
            AtomicFile.Write(path, content);
        }
        using var host = new HeadlessHost(dataDir: dir.Path, install: (world, folder, seed) =>
        {
            GameServices.Install(world, folder, seed);
            // The store is replaced after GameServices.Install has set up the services and before
            // the game is installed, so the game runs on the failing store from its start.
            world.Services.Settings = SettingsStore.Open(folder, world.Log, Write);
        });
        var world = host.World;
        TestAdUnits.Configure(world.Services.Config);
        BrickworkGame.Install(world, BrickworkGame.LoadContent());
        var input = new AutoplayInput(world);
        world.Input = input;
        Assert.True(host.RunUntil(() => input.Bot.LevelsWon == 1, 60 * 60 * 5), "the bot did not win the first level");
        host.RunSeconds(1);

        var notice = Notice(world);
        Assert.Equal(NoticeLine.ProgressNotSaved(FileFault.DiskFull), notice.Shown);
        Assert.Equal("Progress could not be saved:\nthe disk is full. Trying again.", notice.Shown);
        Assert.True(notice.Line!.IsActiveAndEnabled && notice.Box!.IsActiveAndEnabled);
        Assert.True(notice.GameObject.GetComponent<Canvas>()!.IsActiveAndEnabled);
        Assert.Same(world.PersistentScene, notice.GameObject.Scene);
        // The win is held in memory, where the next level is already 2, although no settings file
        // exists yet.
        Assert.Equal(2, world.Services.Settings.GetInt(PrefKeys.NumLevel));
        Assert.False(File.Exists(dir.File(SettingsStore.FileName)));

        // Room comes back while the player does nothing that is stored: the line's retry saves it all.
        full = false;
        host.RunSeconds(NoticeLine.RetrySeconds + 0.5f);
        Assert.Equal(ShippedTexts.Default(TextKeys.NoticeSavedAgain), notice.Shown);
        // A second store opened on the folder reads only what reached the disk, so the values
        // compared below cannot come from the running game's memory.
        var disk = SettingsStore.Open(dir.Path, new Logger());
        Assert.Equal(2, disk.GetInt(PrefKeys.NumLevel));
        Assert.Equal(world.Services.Settings.GetInt(PrefKeys.CoinCount), disk.GetInt(PrefKeys.CoinCount));
        host.RunSeconds(NoticeLine.ShowSeconds + 0.5f);
        Assert.Null(notice.Shown);
        Assert.False(notice.Box!.IsActiveAndEnabled);
        // Hidden, its objects stay active: a recording's digest never sees whether it showed.
        Assert.True(notice.Line!.GameObject.ActiveInHierarchy && notice.Box.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AHostsNotice_ShowsOverTheScene_ForAFewSeconds_TheNewestInPlaceOfTheLast()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var notice = Notice(run.World);
        Assert.Null(notice.Shown);
        // Both are posted before a frame runs, so the line has to take the later one and not show
        // them in turn.
        run.World.Services.Notices.Post("First.");
        run.World.Services.Notices.Post("Screenshot could not be saved:\nthe disk is full.");
        run.Frames(1);
        Assert.Equal("Screenshot could not be saved:\nthe disk is full.", notice.Shown);
        run.Seconds(NoticeLine.ShowSeconds - 1);
        Assert.NotNull(notice.Shown);
        // Together with the wait above this is half a second past ShowSeconds, enough for the line
        // to be gone.
        run.Seconds(1.5f);
        Assert.Null(notice.Shown);
        // A disk that takes every save says nothing.
        run.World.Services.Settings.SetInt("NoticeProbe", 1);
        run.Frames(2);
        Assert.Null(notice.Shown);
    }
}
