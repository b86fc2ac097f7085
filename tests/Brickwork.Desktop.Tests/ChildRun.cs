using System.Diagnostics;

namespace Brickwork.Desktop.Tests;

/// <summary>Runs the game as its own process and hands back the exit code and standard error.</summary>
internal static class ChildRun
{
    /// <summary>The built program beside the tests, through <c>dotnet</c>.</summary>
    public static (int Code, string Err) Built(params string[] args)
        => Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), .. args]);

    /// <summary>As <see cref="Built(string[])"/>, with <paramref name="environment"/> set for the program.</summary>
    public static (int Code, string Err) Built(IReadOnlyDictionary<string, string> environment, params string[] args)
        => Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), .. args], environment: environment);

    /// <summary>This test assembly run as a probe process (see <see cref="Program"/>), within five minutes: exit code, standard output and error.</summary>
    public static async Task<(int Code, string Out, string Err)> Probe(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(300000), "the probe did not finish");
        return (p.ExitCode, output, await err);
    }

    /// <summary>An executable file (a published build), run directly.</summary>
    public static (int Code, string Err) Start(string program, IEnumerable<string> args, string? workingDirectory = null, int timeoutMs = 120000, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync(); // in the background, so that a hang times out below
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} did not exit");
        }
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }
}
