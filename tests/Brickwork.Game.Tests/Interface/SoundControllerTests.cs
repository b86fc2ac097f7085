/*
 * Checks how SoundController drives its two audio sources: one effect channel, which each
 * PlaySound call takes over, and one music channel that runs on its own. MakeSoundController
 * builds a controller by hand with the shared library's clips. Each test opens a HeadlessHost
 * first, then makes the controller in it and moves time on by running frames. The assertions read
 * clip, loop flag, position and play count straight from the sources.
 */
using Brickwork.Engine.Audio;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Sound;
using Brickwork.Game.Interface;
using static Brickwork.Game.Interface.SoundController;

namespace Brickwork.Game.Tests.Interface;

public class SoundControllerTests
{
    /// <summary>
    /// Needs a live HeadlessHost, so callers create the host first. SwitchTests uses it too, to get
    /// a controller without loading the level scene.
    /// </summary>
    internal static SoundController MakeSoundController()
    {
        var go = new GameObject("SoundController");
        // The object stays inactive while it is put together, so the clips, both sources and
        // PlayOnAwake are in place before SetActive(true) wakes them. Woken earlier, the music
        // source would have no clip to start.
        go.SetActive(false);
        var sc = new SoundController();
        var lib = SoundLibrary.Shared;
        // The enum member's name is the library key, so renaming a typeSound member also changes
        // which clip is asked for.
        sc.WaterPouring = lib.Clip(typeSound.WaterPouring.ToString());
        sc.CementPouring = lib.Clip(typeSound.CementPouring.ToString());
        sc.Mixing = lib.Clip(typeSound.Mixing.ToString());
        sc.GetCement = lib.Clip(typeSound.GetCement.ToString());
        sc.PutingRastvor = lib.Clip(typeSound.PutingRastvor.ToString());
        sc.Spread = lib.Clip(typeSound.Spread.ToString());
        sc.BrickPaste = lib.Clip(typeSound.BrickPaste.ToString());
        sc.WinSound = lib.Clip(typeSound.WinSound.ToString());
        sc.hitingBricks.AddRange(lib.HitingBricks);
        sc.audio = go.AddComponent<AudioSource>();
        sc.bgMusic = go.AddComponent<AudioSource>();
        sc.bgMusic.Clip = lib.Music;
        sc.bgMusic.Loop = true;
        sc.bgMusic.PlayOnAwake = true;
        go.AddComponent(sc);
        go.SetActive(true);
        return sc;
    }

    [Fact]
    public void PlaySound_CutsALoopingEffect_AndStartsTheNewOneFromItsBeginning()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var sc = MakeSoundController();
        sc.PlaySound(typeSound.Spread);
        host.RunFrames(30);
        Assert.True(sc.audio.Loop);
        // The position must be well past zero here, or the later check for 0 would not show that
        // the new effect started from its beginning.
        Assert.True(sc.audio.Time > 0.3f);
        int plays = sc.audio.PlayCount;

        sc.PlaySound(typeSound.Mixing);
        Assert.Same(sc.Mixing, sc.audio.Clip);
        Assert.True(sc.audio.Loop);
        Assert.True(sc.audio.IsPlaying);
        Assert.Equal(0f, sc.audio.Time);
        // Exactly one more play: the switch to Mixing starts the source once, not twice.
        Assert.Equal(plays + 1, sc.audio.PlayCount);
    }

    [Fact]
    public void PlaySound_ClearsAPauseTheSpreadingLeft()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var sc = MakeSoundController();
        sc.PlaySound(typeSound.Spread);
        host.Frame();
        // Leaves the source paused in the middle of a loop; the next PlaySound must clear both the
        // pause and the loop flag.
        sc.audio.Pause();
        sc.PlaySound(typeSound.BrickPaste);
        Assert.True(sc.audio.IsPlaying);
        Assert.False(sc.audio.Loop);
    }

    [Theory]
    [InlineData(typeSound.WaterPouring, true)]
    [InlineData(typeSound.CementPouring, true)]
    [InlineData(typeSound.Mixing, true)]
    [InlineData(typeSound.GetCement, false)]
    [InlineData(typeSound.PutingRastvor, false)]
    [InlineData(typeSound.Spread, true)]
    [InlineData(typeSound.BrickPaste, false)]
    [InlineData(typeSound.WinSound, false)]
    public void EachKind_PlaysItsClip_LoopingAsTheTableSays(typeSound kind, bool loops)
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var sc = MakeSoundController();
        sc.PlaySound(kind);
        Assert.Equal(loops, sc.audio.Loop);
        Assert.Equal(kind.ToString(), sc.audio.Clip!.Name);
        Assert.Equal((int)kind, (int)Enum.Parse<typeSound>(kind.ToString()));
    }

    [Fact]
    public void Knocks_PickAVariantAfreshEachTime_NeverLooping()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var sc = MakeSoundController();
        // Keeps only the first three variants, so ten knocks choose among few clips. The library
        // must supply at least three, since RemoveRange throws on a negative count.
        sc.hitingBricks.RemoveRange(3, sc.hitingBricks.Count - 3);
        var seen = new HashSet<AudioClip>();
        sc.PlaySound(typeSound.Spread); // a loop first: the knock must clear it
        for (int i = 0; i < 10; i++)
        {
            sc.PlaySound(typeSound.BricksKnocking);
            Assert.False(sc.audio.Loop);
            Assert.Contains(sc.audio.Clip!, sc.hitingBricks);
            seen.Add(sc.audio.Clip!);
        }
        Assert.True(seen.Count >= 2); // with the fixed seed, more than one variant comes up
    }

    [Fact]
    public void MusicPlaysByItself_PausesAndResumesWhereItWas_AndSurvivesSceneLoads()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        host.World.RegisterScene("next", _ => { });
        var sc = MakeSoundController();
        host.RunFrames(20);
        Assert.True(sc.bgMusic.IsPlaying);
        sc.BgMusicPause();
        // Taken after the pause, so the exact comparison 20 frames later proves that the position
        // stood still.
        float at = sc.bgMusic.Time;
        host.RunFrames(20);
        Assert.Equal(at, sc.bgMusic.Time);
        sc.BgMusicUnPause();
        host.World.LoadScene("next");
        host.RunFrames(5);
        Assert.True(sc.bgMusic.IsPlaying);
        Assert.False(sc.GameObject.IsDestroyed);
        Assert.Same(sc, mc_this);
        // A restart from zero would leave only about five frames on the clock, fewer than the 20
        // played before the pause, so a later position means the music went on from where it was.
        Assert.True(sc.bgMusic.Time > at);
    }

    [Fact]
    public void StopSound_StopsTheEffectChannelOnly()
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        var sc = MakeSoundController();
        sc.PlaySound(typeSound.WaterPouring);
        host.Frame();
        sc.StopSound();
        Assert.False(sc.audio.IsPlaying);
        Assert.True(sc.bgMusic.IsPlaying);
    }
}
