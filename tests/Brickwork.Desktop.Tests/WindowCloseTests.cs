using System.Diagnostics;
using System.Globalization;

namespace Brickwork.Desktop.Tests;

/// <summary>Closing the window as a window manager does: every close request ends the run as a quit does.</summary>
public sealed class WindowCloseTests
{
    private const int Requests = 20;
    // A close that is missed lets the run go on to this many frames, where it ends without the close's line.
    private const int FrameBound = 900;

    [WindowFact]
    public async Task Every_close_request_ends_the_run_with_the_session_ended()
    {
        var rng = new Random(17);
        var delays = new int[Requests];
        for (int i = 0; i < Requests; i++) delays[i] = rng.Next(0, 120);
        // Four windows at a time; each request lands at its own point of a frame.
        var failures = new List<string>();
        for (int i = 0; i < Requests; i += 4)
        {
            var batch = new List<Task<string?>>();
            for (int j = i; j < Math.Min(Requests, i + 4); j++)
            {
                int n = j;
                batch.Add(Task.Run(() => CloseOnce(n, delays[n])));
            }
            foreach (var t in batch)
            {
                if (await t is string failure) failures.Add(failure);
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Requests} close requests did not end the run:\n" + string.Join("\n\n", failures));
    }

    // Null when the close ended the run as it should; otherwise what happened.
    private static string? CloseOnce(int n, int delayMs)
    {
        using var data = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brickwork.dll"), "--no-audio", "--windowed", "720x1280",
                     "--max-frames", FrameBound.ToString(CultureInfo.InvariantCulture), "--data-dir", data.Path, "--seed", n.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        using var shown = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (err) err.Append(e.Data).Append('\n');
            if (e.Data == "First frame presented") shown.Set();
        };
        p.BeginErrorReadLine();
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            // The wall clock here only guards against a hang: a missed close ends at the frame bound.
            if (!shown.Wait(TimeSpan.FromSeconds(120))) return $"#{n}: the window never showed\n{Text(err)}";
            var window = XInput.Run("search", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (window.Length == 0) return $"#{n}: no window of process {p.Id}\n{Text(err)}";
            Thread.Sleep(delayMs);
            X11Display.RequestClose(ulong.Parse(window[0], CultureInfo.InvariantCulture));
            if (!p.WaitForExit(120000)) return $"#{n}: the run did not end\n{Text(err)}";
            p.WaitForExit(); // the last lines of standard error
            var text = Text(err);
            int close = text.IndexOf("Window: close requested", StringComparison.Ordinal);
            int end = text.IndexOf("recorded session_end", StringComparison.Ordinal);
            if (p.ExitCode != 0 || close < 0 || end < close) return $"#{n} (after {delayMs} ms): exit {p.ExitCode}\n{text}";
            return null;
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    private static string Text(System.Text.StringBuilder err)
    {
        lock (err) return err.ToString();
    }
}
