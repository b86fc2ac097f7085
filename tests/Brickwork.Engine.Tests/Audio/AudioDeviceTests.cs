/*
 * Checks what the audio system hands to its output device at each sync, and what happens when that
 * device fails. RecordingDevice stands in for real output: a frame or a direct SyncDevice call
 * passes it the live sources and those that have left since, and it stores one line of text per
 * sync.
 */
using Brickwork.Engine.Audio;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Audio;

public class AudioDeviceTests
{
    /// <summary>Writes down what each sync showed it.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Syncs = new();
        /// <summary>
        /// Makes Sync fail before it records anything, like a device that is lost while running.
        /// </summary>
        public bool Throw;

        public bool IsReal => true;

        public void Sync(IReadOnlyList<AudioSource> sources, IReadOnlyList<AudioSource> gone)
        {
            if (Throw) throw new InvalidOperationException("device unplugged");
            // Departed sources come first as "-name", then live ones as "name:State#PlayCount",
            // for example "music:Playing#1".
            var parts = new List<string>();
            for (int i = 0; i < gone.Count; i++) parts.Add("-" + gone[i].Name);
            for (int i = 0; i < sources.Count; i++) parts.Add($"{sources[i].Name}:{sources[i].State}#{sources[i].PlayCount}");
            Syncs.Add(string.Join(" ", parts));
        }
    }

    private static AudioSource Source(string name)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = AudioSourceTests.Clip(1);
        return s;
    }

    [Fact]
    public void Sync_ShowsLiveSources_AndThoseThatLeftOnce()
    {
        using var host = HeadlessHost.WithoutDisk();
        var device = new RecordingDevice();
        var audio = host.World.Audio;
        audio.UseDevice(device);
        Assert.True(audio.HasRealDevice);
        var fx = Source("fx");
        var music = Source("music");
        music.Play();
        host.Frame(); // each frame ends with a sync
        fx.GameObject.SetActive(false);
        GameObject.Destroy(music.GameObject);
        host.Frame();
        // Both sources left during the second frame and were reported in its sync, so this third
        // one must not list them again.
        audio.SyncDevice();
        Assert.Equal(new[] { "fx:Stopped#0 music:Playing#1", "-fx -music", "" }, device.Syncs);
    }

    [Fact]
    public void AFailingDevice_GivesWayToSilence_WithOneWarning()
    {
        using var host = HeadlessHost.WithoutDisk();
        var device = new RecordingDevice { Throw = true };
        var audio = host.World.Audio;
        audio.UseDevice(device);
        var s = Source("fx");
        s.Play();
        host.Frame();
        Assert.IsType<NullAudioDevice>(audio.Device);
        Assert.False(audio.HasRealDevice);
        // The system is already silent after the failure, so this second reason must not log
        // another warning.
        audio.RunSilent("no device");
        audio.SyncDevice();
        Assert.Single(host.World.Log.Recent, m => m.StartsWith("No sound:", StringComparison.Ordinal));
        Assert.Contains("device unplugged", host.World.Log.Recent[^1]);
        host.Frame();
        Assert.True(s.IsPlaying); // the sources go on by the engine's clock
        Assert.True(s.Time > 0);
    }

    [Fact]
    public void TheSilentDevice_KeepsNoDepartedSources()
    {
        // Headless nobody syncs: ended scenes must not stay reachable through the audio system.
        using var host = HeadlessHost.WithoutDisk();
        var probe = new RecordingDevice();
        // These sources come and go before the recorder is attached, so its first sync must not
        // list them as gone.
        for (int i = 0; i < 5; i++) GameObject.Destroy(Source("s" + i).GameObject);
        host.World.Audio.UseDevice(probe);
        host.World.Audio.SyncDevice();
        Assert.Equal(new[] { "" }, probe.Syncs);
    }
}
