/*
 * Checks the sound and haptic switches of the settings dropdown, along with the dropdown's own
 * opening, closing and button looks. Most tests start a whole GameRun, wait for the level scene,
 * tap objects by name and then read the stored prefs, the Off icons and the audio or haptic state.
 * StoredSwitchValues builds only the two setting components on a bare host. Tests about several
 * launches give successive runs the same data folder and dispose each run before the next one
 * opens.
 */
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Interface;

public class SwitchTests
{
    /// <summary>
    /// SettingsButton toggles, so call this only while the dropdown is closed; on an open one it
    /// would close it. The 0.3 seconds let the opening clip finish before a switch inside is
    /// tapped.
    /// </summary>
    private static void OpenSettings(GameRun run)
    {
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
    }

    [Fact]
    public void FirstLaunch_BothSwitchesOn_StoredAtOnce_OffIconsHidden()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        // Nothing has been tapped yet, so the 1 comes from the switches waking with no stored
        // value.
        Assert.Equal(1, run.Stored(PrefKeys.SoundOn));
        Assert.Equal(1, run.Stored(PrefKeys.HapticOn));
        Assert.False(run.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
        Assert.False(run.World.Find("HapticToggle")!.Find("Off")!.ActiveSelf);
    }

    [Fact]
    public void SoundOff_MutesBothChannelsWithoutStopping_AndOnAgainIsHeardWhereItGot()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var sound = SoundController.mc_this;
        sound.PlaySound(SoundController.typeSound.WaterPouring);
        OpenSettings(run);
        run.Tap("SoundToggle");
        Assert.Equal(0, run.Stored(PrefKeys.SoundOn));
        Assert.True(run.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
        Assert.True(sound.audio.Mute && sound.bgMusic.Mute);
        // Read after muting, so the later, higher position shows that mute silences the source
        // without pausing or stopping it.
        float at = sound.audio.Time;
        run.Frames(30);
        Assert.True(sound.audio.IsPlaying);
        Assert.True(sound.audio.Time > at); // the pour went on silently
        Assert.True(sound.bgMusic.IsPlaying);
        run.Tap("SoundToggle");
        Assert.False(sound.audio.Mute || sound.bgMusic.Mute);
        Assert.Equal(1, run.Stored(PrefKeys.SoundOn));
    }

    [Fact]
    public void HapticsOff_NoPulseOfAnyKind_AndOnAgainTheNextOneIsFelt()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        OpenSettings(run);
        run.Tap("HapticToggle");
        Assert.False(run.Haptics.Enabled);
        // A second tap closes the dropdown again before play starts.
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        run.Tap("StartButton"); // level start: a success pulse, not felt
        LevelManager.McThis.LevelLost();
        Assert.Equal(0, run.Haptics.CountOf(HapticPulse.Success) + run.Haptics.CountOf(HapticPulse.Failure));
        OpenSettings(run);
        run.Tap("HapticToggle");
        LevelManager.McThis.LevelWin();
        // The count runs from the start of the run, so exactly 1 also shows that the pulse held
        // back at level start was not delivered late.
        Assert.Equal(1, run.Haptics.CountOf(HapticPulse.Success));
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(5, false, 0)] // anything but 1 reads as off and is written back as 0
    [InlineData(-1, false, 0)]
    public void StoredSwitchValues_ReadAsOnOnlyWhenOne(int stored, bool on, int after)
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        // Both values must be stored before the components are added, because the switches read
        // them as they wake.
        Prefs.SetInt(PrefKeys.SoundOn, stored);
        Prefs.SetInt(PrefKeys.HapticOn, stored);
        // The controller has to exist before SoundSetting wakes, since the switch mutes its
        // sources.
        var sc = SoundControllerTests.MakeSoundController();
        var go = new GameObject("switches");
        var sound = go.AddComponent<SoundSetting>();
        var haptic = go.AddComponent<HapticSetting>();
        Assert.Equal(on, sound.IsOn);
        Assert.Equal(on, haptic.IsOn);
        Assert.Equal(!on, sc.audio.Mute);
        Assert.Equal(on, host.World.Services.Haptics.Enabled);
        // The fallback 99 matches no expected value, so a missing key fails here instead of
        // passing as 0.
        Assert.Equal(after, Prefs.GetInt(PrefKeys.SoundOn, 99));
        Assert.Equal(after, Prefs.GetInt(PrefKeys.HapticOn, 99));
    }

    [Fact]
    public void A_scene_whose_switches_wake_as_stored_writes_no_settings()
    {
        using var temp = new TempFolder();
        using var run = new GameRun(temp.Path);
        run.UntilLevelScene();
        var file = Path.Combine(temp.Path, SettingsStore.FileName);
        // An old, fixed write time makes any later write visible, even one that stores the same
        // values, since it would move the time away from 2001.
        var written = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);
        // The reloaded scene wakes a fresh pair of switches, which find 1 already stored for both.
        LevelManager.McThis.RestartScene();
        run.Frames(3);
        // Makes sure the new scene really has its switches; without them, an untouched file would
        // prove nothing.
        Assert.NotNull(run.World.Find("SoundToggle"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(1, run.Stored(PrefKeys.SoundOn));
        Assert.Equal(1, run.Stored(PrefKeys.HapticOn));
    }

    [Fact]
    public void SwitchesPersistAcrossLaunches()
    {
        using var temp = new TempFolder();
        string dir = temp.Path;
        // The block disposes the first run before the second opens the same folder, as closing and
        // restarting the game would.
        using (var run = new GameRun(dir))
        {
            run.UntilLevelScene();
            OpenSettings(run);
            run.Tap("SoundToggle");
        }
        using (var again = new GameRun(dir))
        {
            again.UntilLevelScene();
            Assert.True(SoundController.mc_this.bgMusic.Mute);
            Assert.True(again.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
            // Only sound was switched off, so haptics must come back on: the two switches are
            // stored separately.
            Assert.True(again.Haptics.Enabled);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void AMutedLaunch_ShowsTheSwitchOff_StoresNothing_UntilThePlayerFlipsIt(int? stored)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brickwork-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Null stands for a first launch with nothing stored. Otherwise an unmuted run comes
            // first, which stores 1 by itself, and the wanted value is then written over it.
            if (stored is int s)
            {
                using var before = new GameRun(dir);
                before.UntilLevelScene();
                Prefs.SetInt(PrefKeys.SoundOn, s);
            }
            using (var run = new GameRun(dir, null, mute: true))
            {
                run.UntilLevelScene();
                var sound = SoundController.mc_this;
                Assert.True(run.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
                Assert.True(sound.audio.Mute && sound.bgMusic.Mute);
                // Stored gives int.MinValue for a missing key, so the null case checks that the
                // muted launch did not write one. The 0 and 1 cases check that the old value is
                // still there.
                Assert.Equal(stored ?? int.MinValue, run.Stored(PrefKeys.SoundOn));
                LevelManager.McThis.RestartScene(); // the next scene of the run is muted too
                run.Frames(3);
                Assert.True(run.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
                Assert.Equal(stored ?? int.MinValue, run.Stored(PrefKeys.SoundOn));

                OpenSettings(run);
                // The switch shows off because of the mute, whatever is stored, so the first tap
                // turns it on and stores 1. The second stores 0 and the third leaves it on for the
                // launch that follows.
                run.Tap("SoundToggle"); // the player's own choice is stored
                Assert.False(sound.audio.Mute || sound.bgMusic.Mute);
                Assert.Equal(1, run.Stored(PrefKeys.SoundOn));
                run.Tap("SoundToggle");
                Assert.Equal(0, run.Stored(PrefKeys.SoundOn));
                run.Tap("SoundToggle");
            }
            // A launch without mute follows the stored choice, so the mute belonged to that one
            // run. Declared inside the try, this run is disposed before the finally block deletes
            // its folder.
            using var after = new GameRun(dir);
            after.UntilLevelScene();
            Assert.False(after.World.Find("SoundToggle")!.Find("Off")!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SettingsButton_PlaysOpenThenClose()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var animator = run.World.Find("Settings")!.GetComponent<Animator>()!;
        run.Tap("SettingsButton");
        Assert.Equal(LevelCanvasBuilder.SettingsOpenState, animator.CurrentStateName);
        run.Tap("SettingsButton");
        Assert.Equal(LevelCanvasBuilder.SettingsCloseState, animator.CurrentStateName);
    }

    [Fact]
    public void APressOutsideTheOpenDropdown_ClosesIt_APressInsideDoesNot()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var controller = run.World.Find("Settings")!.GetComponent<MainSettingController>()!;
        var animator = run.World.Find("Settings")!.GetComponent<Animator>()!;
        OpenSettings(run);
        // A switch lies inside the dropdown, so flipping it must leave the dropdown open, as must
        // the tap on its back that follows.
        run.Tap("SoundToggle");
        run.Host.Tap(run.World.Find("Dropdown")!.GetComponent<UiRect>()!.ScreenRect.Center); // its back, between the switches
        Assert.True(controller.IsOpen);
        Assert.Equal(LevelCanvasBuilder.SettingsOpenState, animator.CurrentStateName);

        run.Host.Tap(new System.Numerics.Vector2(60, 1000)); // the yard
        Assert.False(controller.IsOpen);
        Assert.Equal(LevelCanvasBuilder.SettingsCloseState, animator.CurrentStateName);
        run.Host.Tap(new System.Numerics.Vector2(60, 1000)); // closed stays closed
        Assert.Equal(LevelCanvasBuilder.SettingsCloseState, animator.CurrentStateName);

        OpenSettings(run);
        run.Tap("StartButton"); // outside too: it closes, and Play still plays
        Assert.False(controller.IsOpen);
        // The same tap did two jobs: it closed the dropdown and still reached the button, which
        // brought up the in-game panel.
        Assert.True(run.Canvas._panelInGame!.ActiveSelf);
    }

    [Fact]
    public void LoadingALevel_PlaysNeitherDropdownClip_AndKeepsItTuckedAway()
    {
        using var run = new GameRun();
        // Waits only until the Settings animator exists, not for UntilLevelScene, so that the loop
        // below also sees the scene's earliest frames, where a clip played on waking would show.
        Assert.True(run.Host.RunUntil(() => run.World.Find("Settings")?.GetComponent<Animator>() != null, 30));
        var animator = run.World.Find("Settings")!.GetComponent<Animator>()!;
        var drop = run.World.Find("Dropdown")!.Transform;
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.False(animator.IsInState(LevelCanvasBuilder.SettingsOpenState) || animator.IsInState(LevelCanvasBuilder.SettingsCloseState), $"frame {frame}: {animator.CurrentStateName}");
            // A vertical scale of 0 keeps the dropdown folded out of sight; the tap after the loop
            // shows that it can still unfold to 1.
            Assert.Equal(0f, drop.LocalScale.Y);
            run.Frames(1);
        }
        run.Tap("SettingsButton");
        run.Seconds(0.3f);
        Assert.Equal(1f, drop.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData("StartButton")]
    [InlineData("SettingsButton")]
    public void HoverAndPressLooks_ChangeTheButtonClearly(string name)
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var button = run.World.Find(name)!.GetComponent<Button>()!;
        var graphic = button.TargetGraphic!;
        // Weighs red, green and blue into one brightness, so that a change of tint counts only as
        // far as it looks darker.
        static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        // Must be read before the pointer moves, as both later looks are measured against it.
        float normal = Luma(graphic.DrawColor);
        var at = run.World.Find(name)!.GetComponent<UiRect>()!.ScreenRect.Center;
        run.Host.MoveTo(at);
        // The button takes its new look on a frame, so one has to run after each pointer change
        // before the colour is read.
        run.Frames(1);
        float hover = Luma(graphic.DrawColor);
        run.Host.Press(at);
        run.Frames(1);
        float pressed = Luma(graphic.DrawColor);
        run.Host.Release();
        run.Frames(2);
        // About 25 and 50 of 255 on the screen: what a player notices without looking for it.
        Assert.True(normal - hover > 0.1f * normal, $"{name}: hover {hover} vs {normal}");
        // Both limits are shares of the normal brightness: from 0.8, hover must fall below 0.72
        // and pressed below 0.56.
        Assert.True(normal - pressed > 0.3f * normal, $"{name}: pressed {pressed} vs {normal}");
    }

    [Fact]
    public void HapticsSwitch_SaysItWorksTheEdgeGlow()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var label = run.World.Find("HapticLabel")!.GetComponent<Text>()!;
        Assert.Equal("Edge glow", label.Value);
        // The label must be a direct child of the dropdown, so that it folds away and opens with
        // it.
        Assert.Same(run.World.Find("Dropdown"), label.GameObject.Parent);
    }
}
