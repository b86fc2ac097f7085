/*
 * Checks the AudioSource as a state machine with its own clock, with no real sound device
 * involved. The tests give a source a generated clip, call Play, Pause, UnPause and Stop, step the
 * headless host by frames of 1/60 s, and compare state, position and play count. The position
 * moves on with the host's frames, so it stands still between calls until a frame runs. Later
 * tests cover the link to the owning object: enabling, disabling and copying.
 */
using System.Numerics;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Audio;

public partial class AudioSourceTests
{
    /// <summary>A clip of exactly <paramref name="seconds"/> at 1 kHz (short enough to make quickly).</summary>
    internal static AudioClip Clip(float seconds, string name = "tone") => new(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(float clipSeconds = 1f, bool loop = false, string name = "channel")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = Clip(clipSeconds);
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Steps: P play, S stop, Z pause, U unpause, M mute, L loop on, a number: that many frames of
    /// 1/60 s. The clip lasts 1 s.
    /// </summary>
    [Theory]
    [InlineData("P 30", AudioSourceState.Playing, 0.5f, 1)]
    [InlineData("P 30 Z 30", AudioSourceState.Paused, 0.5f, 1)]
    [InlineData("P 30 Z 30 U 15", AudioSourceState.Playing, 0.75f, 1)]
    [InlineData("P 30 Z Z U U 15", AudioSourceState.Playing, 0.75f, 1)]
    [InlineData("P 30 S", AudioSourceState.Stopped, 0f, 1)]
    [InlineData("P 30 S U 10", AudioSourceState.Stopped, 0f, 1)]
    [InlineData("P 30 P", AudioSourceState.Playing, 0f, 2)]
    [InlineData("P 30 Z P 6", AudioSourceState.Playing, 0.1f, 2)]
    [InlineData("Z U 10", AudioSourceState.Stopped, 0f, 0)]
    [InlineData("P 30 M 15", AudioSourceState.Playing, 0.75f, 1)]
    [InlineData("P 59", AudioSourceState.Playing, 59 / 60f, 1)]
    [InlineData("P 61", AudioSourceState.Stopped, 0f, 1)]
    [InlineData("L P 90", AudioSourceState.Playing, 0.5f, 1)]
    [InlineData("L P 90 Z 60", AudioSourceState.Paused, 0.5f, 1)]
    [InlineData("P 30 Z L U 60", AudioSourceState.Playing, 0.5f, 1)]
    public void StateMachine(string steps, AudioSourceState state, float time, int plays)
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = Source();
        // "P 30 Z P 6" shows the trace: play to 0.5 s, pause, then Play restarts instead of
        // resuming, so 6 frames give 0.1 s and a count of 2. In "P 30 Z L U 60" the source resumes
        // at 0.5 s, runs a full second and wraps back to 0.5 s.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "P": s.Play(); break;
                case "S": s.Stop(); break;
                case "Z": s.Pause(); break;
                case "U": s.UnPause(); break;
                case "M": s.Mute = true; break;
                case "L": s.Loop = true; break;
                // Anything that is not one of the letters is taken as a frame count, so a mistyped
                // step throws in int.Parse rather than being skipped.
                default: host.RunFrames(int.Parse(step)); break;
            }
        }
        Assert.Equal(state, s.State);
        Assert.Equal(time, s.Time, 3);
        // Counts starts through Play, restarts included; UnPause adds nothing.
        Assert.Equal(plays, s.PlayCount);
        // A paused source reports IsPlaying as false, just as a stopped one does.
        Assert.Equal(state == AudioSourceState.Playing, s.IsPlaying);
    }

    [Fact]
    public void OneShot_StopsOnceItsLengthHasPlayed_InRealTimeWhateverTheTimeScale()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = Source(0.5f);
        Time.TimeScale = 0; // the game paused: sound goes on
        s.Play();
        // The 0.5 s clip ends at frame 30. Looking at 29 and then at 31 keeps rounding in the
        // summed frame times from deciding the result.
        host.RunFrames(29);
        Assert.True(s.IsPlaying);
        Assert.Equal(29 / 60f, s.Time, 4);
        host.RunFrames(2);
        Assert.False(s.IsPlaying);
        // Running out leaves the source as Stop would, with its position back at zero.
        Assert.Equal(0, s.Time);
    }

    private sealed partial class Starter : Component
    {
        public AudioSource? Target;
        protected override void Update()
        {
            // The equality makes this fire in a single frame, the last of the three the test runs
            // first.
            if (Time.FrameCount == 3) Target!.Play();
        }
    }

    [Fact]
    public void StartedDuringAFrame_ItsClockStartsAfterThatFrame()
    {
        // The device starts the voice after the frame; the engine's position starts with it.
        using var host = HeadlessHost.WithoutDisk();
        var s = Source();
        new GameObject("starter").AddComponent<Starter>().Target = s;
        host.RunFrames(3);
        Assert.True(s.IsPlaying);
        // Started inside the third frame, the source doesn't count that frame's time; the next 6
        // frames then give exactly 0.1 s.
        Assert.Equal(0, s.Time);
        host.RunFrames(6);
        Assert.Equal(0.1f, s.Time, 4);
    }

    [Fact]
    public void Mute_SilencesButKeepsThePosition()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = Source(loop: true);
        s.Volume = 0.8f;
        s.Play();
        host.RunFrames(30);
        s.Mute = true;
        // Muting changes only the effective volume. Volume keeps its 0.8, which comes back once
        // the mute is lifted.
        Assert.Equal(0, s.EffectiveVolume);
        host.RunFrames(30);
        s.Mute = false;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time, 3); // a full second on: wrapped back to the start
        Assert.Equal(0.8f, s.EffectiveVolume);
        // Values above 1 are clamped when set.
        s.Volume = 3;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void ChangingTheClip_Stops()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = Source();
        s.Play();
        host.RunFrames(10);
        s.Clip = s.Clip; // the same clip: nothing happens
        Assert.True(s.IsPlaying);
        s.Clip = Clip(2f, "other");
        // A different clip stops the source and rewinds it, since the old position belongs to the
        // old clip.
        Assert.Equal(AudioSourceState.Stopped, s.State);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void PlayWithoutAClip_IsAContentErrorLoggedOnce_AndStaysStopped()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.Play();
        s.Play();
        Assert.Equal(AudioSourceState.Stopped, s.State);
        Assert.Equal(0, s.PlayCount);
        // The second Play repeats the same message for the same object, so it isn't counted again.
        Assert.Equal(1, host.World.Log.ContentErrorCount);
        Assert.Equal(1, host.World.Log.CountOf("Content error: The audio source on 'music' has no clip to play."));
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenCreatedAndWhenEnabledAgain_DisablingStops()
    {
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("music");
        // Switched off first, so the clip and PlayOnAwake can be set before the source is enabled
        // for the first time; that moment is what starts it.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip(10);
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        s.Play(); // an inactive object does not play
        Assert.Equal(0, s.PlayCount);

        go.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, s.PlayCount);
        host.RunFrames(30);

        go.SetActive(false);
        Assert.Equal(AudioSourceState.Stopped, s.State);
        // A disabled source leaves the audio system's list, and enabling puts it back.
        Assert.Equal(0, host.World.Audio.Sources.Count);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, s.PlayCount);
        // Enabling again is a new start, not a resume from the 0.5 s played before.
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void ACopyOfAPlayingSource_IsSilentUntilPlayed()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = Source();
        s.Play();
        host.RunFrames(10);
        var copy = GameObject.Instantiate(s.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.Equal(AudioSourceState.Stopped, copy.State);
        Assert.Equal(0, copy.PlayCount);
        // The clip is shared between the two sources, while play state and count are not carried
        // over.
        Assert.Same(s.Clip, copy.Clip);
        Assert.Equal(2, host.World.Audio.Sources.Count);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void TimeSamples_FollowsThePositionAtTheClipsRate()
    {
        using var host = HeadlessHost.WithoutDisk();
        var s = new GameObject("fx").AddComponent<AudioSource>();
        // Two values per sample moment, one for each channel, so 2 * 44100 floats last 1 s.
        s.Clip = new AudioClip("stereo", new float[2 * 44100], 44100, channels: 2);
        s.Play();
        host.RunFrames(30);
        // Positions count per channel: 0.5 s * 44100 = 22050, not the 44100 floats passed by then.
        // The tolerance absorbs rounding of the time.
        Assert.Equal(22050, s.TimeSamples, tolerance: 2);
    }
}
