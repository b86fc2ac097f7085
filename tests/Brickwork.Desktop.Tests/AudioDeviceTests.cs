using System.Diagnostics;
using System.Globalization;

namespace Brickwork.Desktop.Tests;

public sealed class AudioDeviceTests
{
    [Fact]
    public async Task Sources_are_heard_on_the_null_device_and_silent_when_paused_muted_or_stopped()
    {
        // A libasound that cannot load pushes raylib's sound backend to its null device, which mixes
        // in real time without hardware: what CI has.
        using var libs = new TempFolder();
        var fake = libs.Path;
        File.WriteAllText(Path.Combine(fake, "libasound.so.2"), "not a library");
        File.WriteAllText(Path.Combine(fake, "libpulse.so.0"), "not a library");
        File.WriteAllText(Path.Combine(fake, "libjack.so.0"), "not a library");
        var dll = typeof(AudioProbe).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("audio-probe");
        // Set for the child only. The Linux loader searches this folder before the system ones, so
        // it meets the text files first.
        psi.Environment["LD_LIBRARY_PATH"] = fake;
        using var p = Process.Start(psi)!;
        // Reading stderr starts before stdout is awaited; otherwise a child that filled the stderr
        // pipe would block and stdout would never end.
        var errTask = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        var err = await errTask;
        Assert.True(p.WaitForExit(60000), "the probe did not finish");
        var values = new Dictionary<string, string>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first word of a line counts: "playing=0.2 x" stores 0.2 under playing. A
            // line without '=' is passed over, and a repeated key keeps its last value.
            var kv = line.Split(' ')[0].Split('=', 2);
            if (kv.Length == 2) values[kv[0]] = kv[1];
        }
        Assert.True(values.TryGetValue("device", out var dev) && dev == "ok", $"no sound device: {output} {err}");
        // A reading that was not printed throws here, so it fails the test too.
        double V(string k) => double.Parse(values[k], CultureInfo.InvariantCulture);
        Assert.True(V("playing") > 0.05, $"a playing source is not heard: {output}");
        Assert.True(V("paused") < 1e-4, $"a paused source is heard: {output}");
        Assert.True(V("muted") < 1e-4, $"a muted source is heard: {output}");
        Assert.True(V("unmuted") > 0.05, $"unmuting did not bring the sound back: {output}");
        Assert.True(V("stopped") < 1e-4, $"a stopped source is heard: {output}");
        Assert.True(V("looping") > 0.05, $"looping music went quiet after its first pass: {output}");
        Assert.Equal("True", values["musicPlaying"]);
        Assert.Equal(0, p.ExitCode);
    }
}
