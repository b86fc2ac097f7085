using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// An install id file the player may not read: the game keeps it aside and makes a new one. Root
/// reads any file whatever its mode, so under root (CI) the game runs as the unprivileged "nobody"
/// user, on a data folder given to that user.
/// </summary>
public sealed class UnreadableInstallIdTests
{
    private const int Nobody = 65534;

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int chown(string path, int owner, int group);

    [LinuxFact]
    [SupportedOSPlatform("linux")]
    public void An_install_id_that_cannot_be_read_is_kept_aside_and_a_new_one_made()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, InstallId.FileName);
        const string old = "6f9619ff-8b86-d011-b42d-00c04fc964ff";
        File.WriteAllText(path, old + "\n");
        File.SetUnixFileMode(path, UnixFileMode.None);

        var psi = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        string[] game = ["dotnet", Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), "--headless", "--data-dir", data, "--max-frames", "5"];
        if (geteuid() == 0)
        {
            foreach (var p in new[] { temp.Path, data, path }) Assert.True(chown(p, Nobody, Nobody) == 0, $"chown {p}: errno {Marshal.GetLastWin32Error()}");
            psi.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups" }) psi.ArgumentList.Add(a);
            // The user's own home for anything the runtime keeps there.
            psi.Environment["HOME"] = temp.Path;
            psi.Environment["DOTNET_CLI_HOME"] = temp.Path;
        }
        else
        {
            psi.FileName = game[0];
        }
        foreach (var a in geteuid() == 0 ? game : game[1..]) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var err = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(120000), "the game did not exit");
        var log = err.GetAwaiter().GetResult();
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {log}");

        Assert.Contains("cannot be read", log);
        var id = File.ReadAllText(path).Trim();
        Assert.True(InstallId.IsValid(id), id);
        Assert.NotEqual(old, id);
        var aside = Assert.Single(Directory.GetFiles(data, InstallId.FileName + ".broken-*"));
        Assert.Contains(Path.GetFileName(aside), log);
        File.SetUnixFileMode(aside, UnixFileMode.UserRead);
        Assert.Equal(old + "\n", File.ReadAllText(aside)); // kept as it was
    }
}
