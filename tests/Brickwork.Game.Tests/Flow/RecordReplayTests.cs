/*
 * Plays a level while an InputRecorder writes the input to a file, then feeds that file to a fresh
 * GameRun and expects the same end state. In both halves the recorder or the replay has to be set
 * as World.Input and hooked to Host.AfterStep before the first frame. The first run is disposed
 * before the second starts, and the digest, kept in a local, is what links them. FirstDivergence
 * tells of a step that went differently, while the digest compares the worlds at the end.
 */
using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;
using Brickwork.Engine.Services;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Tests.Flow;

/// <summary>A level played through the pointer and the keys, recorded, and played back in a new launch.</summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case records into a
    /// folder of its own, which Dispose deletes with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("brickwork-game-recording-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_scripted_level_replays_to_the_same_digest()
    {
        var path = Path.Combine(dir, "level.jsonl");
        string digest;
        using (var run = new GameRun())
        {
            using var recorder = new InputRecorder(run.World, run.Host.Pointer, path, new RecordingHeader { Seed = HeadlessHost.DefaultSeed, Step = run.Host.Step });
            run.World.Input = recorder;
            // World.Input supplies the input and AfterStep runs after a step, so both must be set
            // before any frame, or the start of the run would be missing from the file.
            run.Host.AfterStep = recorder.AfterStep;
            run.UntilLevelScene();
            run.Seconds(1.5f);
            run.Host.TapKey(KeyCode.Enter); // Play
            run.Tap("SettingsButton");
            run.Seconds(0.3f);
            run.Tap("HapticToggle");
            run.Host.TapKey(KeyCode.Escape);
            run.Tap("PauseSoundToggle");
            run.Host.TapKey(KeyCode.Escape);
            run.Seconds(1f);
            // The end state is checked before the digest is taken, so the replay is compared with
            // a run known to have reached play with the sound off.
            Assert.True(run.Canvas._panelInGame!.ActiveSelf);
            Assert.Equal(0, run.Stored(Brickwork.Game.PrefKeys.SoundOn));
            digest = recorder.Finish();
        }

        var replay = InputReplay.Load(path);
        using (var again = new GameRun())
        {
            again.World.Input = replay;
            again.Host.AfterStep = replay.AfterStep;
            while (!replay.Done) again.Host.Frame(replay.NextStep);
            // Checked before the digest, because a divergence points to where the runs parted,
            // while unequal digests only say that they did.
            Assert.Null(replay.FirstDivergence);
            Assert.Equal(digest, RunDigest.Digest(again.World, out var summary));
            Assert.Contains("scene \"Level1\"", summary);
            Assert.True(again.Canvas._panelInGame!.ActiveSelf);
            Assert.Equal(0, again.Stored(Brickwork.Game.PrefKeys.SoundOn));
            Assert.False(again.Haptics.Enabled);
        }
    }

    [Fact]
    public void A_level_played_with_a_controller_and_hold_as_a_toggle_replays_to_the_same_digest()
    {
        var path = Path.Combine(dir, "pad.jsonl");
        string digest;
        using (var run = new GameRun(null, ("Ads:FillRate", "0")))
        {
            // This setting is written straight to the store and not through the input, so the
            // replaying run has to write it as well before its first frame.
            run.World.Services.Settings.SetInt(Brickwork.Game.PrefKeys.HoldToggle, 1);
            using var recorder = new InputRecorder(run.World, run.Host.Pointer, path, new RecordingHeader { Seed = HeadlessHost.DefaultSeed, Step = run.Host.Step });
            run.World.Input = recorder;
            run.Host.AfterStep = recorder.AfterStep;
            run.UntilLevelScene();
            var pad = new PadStageHost(run.Host);
            var p = new StagePlayer(pad, run.World);
            p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
            p.MakeMortar();
            // The number of bricks comes from the level's own controller, so the test follows the
            // level if its course changes.
            p.PlayCourse(BrikController.mc_this.briks.Count);
            p.Until(() => run.Canvas._panelWin!.ActiveSelf, "the win panel");
            Assert.True(run.World.Cursor.Active);
            digest = recorder.Finish();
        }

        var replay = InputReplay.Load(path);
        using var again = new GameRun(null, ("Ads:FillRate", "0"));
        again.World.Services.Settings.SetInt(Brickwork.Game.PrefKeys.HoldToggle, 1);
        again.World.Input = replay;
        again.Host.AfterStep = replay.AfterStep;
        while (!replay.Done) again.Host.Frame(replay.NextStep);
        Assert.Null(replay.FirstDivergence);
        Assert.Equal(digest, RunDigest.Digest(again.World, out _));
        Assert.True(again.Canvas._panelWin!.ActiveSelf);
    }

    [Fact]
    public void A_level_played_through_its_stages_replays_to_the_same_digest_which_covers_the_stage_objects()
    {
        var path = Path.Combine(dir, "stages.jsonl");
        string digest;
        using (var run = new GameRun(null, ("Ads:FillRate", "0")))
        {
            using var recorder = new InputRecorder(run.World, run.Host.Pointer, path, new RecordingHeader { Seed = HeadlessHost.DefaultSeed, Step = run.Host.Step });
            run.World.Input = recorder;
            run.Host.AfterStep = recorder.AfterStep;
            run.UntilLevelScene();
            var p = new StagePlayer(run.Host);
            p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
            p.MakeMortar();
            p.PlayCourse(BrikController.mc_this.briks.Count);
            p.Until(() => run.Canvas._panelWin!.ActiveSelf, "the win panel");
            digest = recorder.Finish();
        }

        var replay = InputReplay.Load(path);
        using var again = new GameRun(null, ("Ads:FillRate", "0"));
        again.World.Input = replay;
        again.Host.AfterStep = replay.AfterStep;
        while (!replay.Done) again.Host.Frame(replay.NextStep);
        Assert.Null(replay.FirstDivergence);
        Assert.True(again.Canvas._panelWin!.ActiveSelf);
        // Shows that the replay laid the whole course, and did not merely reach the win panel.
        Assert.Equal(BrikController.mc_this.briks.Count, BrikController.mc_this.HammeredBricks);
        Assert.Equal(digest, RunDigest.Digest(again.World, out _));

        // A laid brick a millimetre off is another state.
        var brick = BrikController.mc_this.briks[0].Transform;
        // No frame runs between the equal digest above and the unequal one below, so this shift of
        // 0.001 along X is the only difference between them.
        brick.Position += new Vector3(0.001f, 0f, 0f);
        Assert.NotEqual(digest, RunDigest.Digest(again.World, out _));
    }
    // A stretch of three seconds in which the game stands still while the real clock runs on: the
    // player's pause (Esc) or the window minimised. It starts before the banner is in, so the ad
    // client's timers (real time) run on while the game's stand still, and a frame of the stretch is
    // a long one, as a window's clock gives after a stall.
    [Theory]
    [InlineData("pause")]
    [InlineData("minimised")]
    [InlineData("unfocused")]
    public void A_run_that_stood_still_for_a_while_replays_to_the_same_digest(string stretch)
    {
        var path = Path.Combine(dir, stretch + ".jsonl");
        string digest;
        double scaled, unscaled;
        using (var run = new GameRun())
        {
            // The header names no fixed step, as the frames here differ in length: one of them
            // lasts 0.08 s. The replay loop hands each frame its own NextStep.
            using var recorder = new InputRecorder(run.World, run.Host.Pointer, path, new RecordingHeader { Seed = HeadlessHost.DefaultSeed, Step = null });
            run.World.Input = recorder;
            run.Host.AfterStep = recorder.AfterStep;
            run.Frames(20);
            StandStill(run, stretch, still: true);
            double gameTime = run.World.Clock.ScaledTime;
            run.Seconds(3f);
            run.Host.Frame(0.08f);
            // Compared without a tolerance: neither three seconds of frames nor the long frame may
            // move the game's time at all.
            Assert.Equal(gameTime, run.World.Clock.ScaledTime);
            StandStill(run, stretch, still: false);
            run.UntilLevelScene();
            var p = new StagePlayer(run.Host);
            p.Tap(StagePlayer.CentreOf(run.World.Find("StartButton")!));
            p.MakeMortar();
            digest = recorder.Finish();
            // Both clocks are copied out here, since the run is disposed before the replay is
            // compared with them. No frame follows Finish, so they belong to the same moment as
            // the digest.
            scaled = run.World.Clock.ScaledTime;
            unscaled = run.World.Clock.UnscaledTime;
        }

        var replay = InputReplay.Load(path);
        using var again = new GameRun();
        again.World.Input = replay;
        again.Host.AfterStep = replay.AfterStep;
        while (!replay.Done) again.Host.Frame(replay.NextStep);
        Assert.Null(replay.FirstDivergence);
        Assert.Equal(digest, RunDigest.Digest(again.World, out _));
        Assert.Equal(scaled, again.World.Clock.ScaledTime, 6);
        Assert.Equal(unscaled, again.World.Clock.UnscaledTime, 6);
    }

    /// <summary>
    /// Starts or ends the stretch, and is called in pairs. For "pause" the flag is not read: the
    /// same key press both stops and resumes the game, so an extra call would turn the state round.
    /// </summary>
    private static void StandStill(GameRun run, string stretch, bool still)
    {
        switch (stretch)
        {
            case "pause":
                run.Host.TapKey(KeyCode.Escape);
                break;
            case "minimised":
                run.World.Services.ReportApplicationEvent(still ? ApplicationEvent.Minimized : ApplicationEvent.Restored);
                // The caller reads the game's time straight after this and expects it to stand
                // still, so the event gets two frames to take effect first.
                run.Frames(2);
                break;
            // Any other name lands here; among the theory's rows that is "unfocused".
            default:
                run.World.Services.ReportApplicationEvent(still ? ApplicationEvent.FocusLost : ApplicationEvent.FocusGained);
                run.Frames(2);
                break;
        }
    }
}
