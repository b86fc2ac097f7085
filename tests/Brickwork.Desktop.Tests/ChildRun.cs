using System.Diagnostics;

namespace Brickwork.Desktop.Tests;

/// <summary>Runs the game as its own process and hands back the exit code and standard error.</summary>
internal static class ChildRun
{
    /// <summary>The built program beside the tests, through <c>dotnet</c>.</summary>
    public static (int Code, string Err) Built(params string[] args)
        => Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), .. args]);

    /// <summary>An executable file (a published build), run directly.</summary>
    public static (int Code, string Err) Start(string program, IEnumerable<string> args, string? workingDirectory = null, int timeoutMs = 120000)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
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
