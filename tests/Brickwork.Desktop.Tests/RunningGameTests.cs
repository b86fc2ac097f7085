using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The executable while it runs headless with no frame limit: how it ends on a signal, and what a
/// second launch on the same data folder does.
/// </summary>
public sealed class RunningGameTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    // A run started in the background by a script has SIGINT ignored, and the game, like any program,
    // keeps a signal ignored that it inherits so: then it could never be asked to stop by one. The game
    // is started with the signals at their defaults (env execs it, so its pid is the game's).
    private const string Env = "/usr/bin/env";
    private static readonly bool ResetSignals = File.Exists(Env) && Process.Start(new ProcessStartInfo(Env, ["--default-signal=INT", "true"]) { RedirectStandardError = true })!.WaitForExitSucceeded();

    private sealed class Game : IDisposable
    {
        public readonly Process Process;
        private readonly Task<string> err;

        public Game(string dataDir, params string[] extra)
        {
            var psi = new ProcessStartInfo(ResetSignals ? Env : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (ResetSignals)
            {
                psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
                psi.ArgumentList.Add("dotnet");
            }
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "brickwork.dll"));
            foreach (var a in new[] { "--headless", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
            foreach (var a in extra) psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            err = Process.StandardError.ReadToEndAsync();
            _ = Process.StandardOutput.ReadToEndAsync();
        }

        /// <summary>Waits (bounded) until the game has reported its session, i.e. it is in its frame loop.</summary>
        public void WaitUntilPlaying(string dataDir)
        {
            var queue = Path.Combine(dataDir, "analytics", "queue.jsonl");
            for (int i = 0; i < 1200; i++)
            {
                if (Process.HasExited) throw new InvalidOperationException($"brickwork exited with {Process.ExitCode}: {err.Result}");
                if (File.Exists(queue) && Read(queue).Contains("\"session_start\"", StringComparison.Ordinal)) return;
                Thread.Sleep(100);
            }
            throw new TimeoutException("brickwork never started its session");
        }

        public (int Code, string Err) WaitForExit()
        {
            if (!Process.WaitForExit(120000)) throw new TimeoutException("brickwork did not exit");
            return (Process.ExitCode, err.GetAwaiter().GetResult());
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(true);
            Process.Dispose();
        }
    }

    // The game appends while we read: share the file.
    private static string Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    private static List<string> EventNames(string dataDir)
    {
        var names = new List<string>();
        foreach (var line in Read(Path.Combine(dataDir, "analytics", "queue.jsonl")).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            names.Add(JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!);
        return names;
    }

    [Theory]
    [InlineData(SIGTERM, 143)]
    [InlineData(SIGINT, 130)]
    [InlineData(SIGHUP, 129)]
    public void A_signal_ends_the_game_cleanly_with_the_session_end_on_disk(int signal, int exitCode)
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-signal-").FullName;
        try
        {
            // An endpoint nobody listens on: the uploader is running and must be stopped on the way out.
            using var game = new Game(dir, "--set", "Analytics:Endpoint=http://127.0.0.1:9/events");
            game.WaitUntilPlaying(dir);
            Assert.Equal(0, kill(game.Process.Id, signal));
            var (code, err) = game.WaitForExit();
            Assert.True(code == exitCode, $"exit {code}: {err}");
            var names = EventNames(dir);
            Assert.Equal("session_end", names[^1]);
            Assert.Single(names, "session_end");
            Assert.DoesNotContain("Exception", err);
            // Settings written during the run are intact.
            var settings = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
            Assert.Equal(1, settings["session_count"]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_second_launch_on_the_same_folder_exits_2_even_with_the_lock_file_deleted_and_a_crash_releases_the_folder()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-lock-").FullName;
        try
        {
            using (var first = new Game(dir))
            {
                first.WaitUntilPlaying(dir);
                // The first game goes on recording (its banner events come when its ad client is up):
                // count what a launch records at start-up.
                int before = EventNames(dir).FindAll(n => n is "session_start" or "session_first" or "session_begin").Count;
                using (var second = new Game(dir, "--max-frames", "5"))
                {
                    var (code, err) = second.WaitForExit();
                    Assert.True(code == 2, $"exit {code}: {err}");
                    var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                    Assert.True(lines.Length == 1, err);
                    Assert.Contains("already running", lines[0]);
                    Assert.Contains(dir, lines[0]);
                }
                // The refused launch recorded nothing and changed no setting.
                Assert.Equal(before, EventNames(dir).FindAll(n => n is "session_start" or "session_first" or "session_begin").Count);

                // The lock file deleted under the running game: a new one of that name locks nothing the first does not hold.
                File.Delete(Path.Combine(dir, "brickwork.lock"));
                using (var third = new Game(dir, "--max-frames", "5"))
                {
                    var (code, err) = third.WaitForExit();
                    Assert.True(code == 2 && err.Contains("already running", StringComparison.Ordinal), $"exit {code}: {err}");
                }
                Assert.Equal(before, EventNames(dir).FindAll(n => n is "session_start" or "session_first" or "session_begin").Count);

                Assert.Equal(0, kill(first.Process.Id, SIGKILL));
                first.WaitForExit();
            }
            using var after = new Game(dir, "--max-frames", "5");
            var (afterCode, afterErr) = after.WaitForExit();
            Assert.True(afterCode == 0, afterErr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

internal static class ProcessExtensions
{
    public static bool WaitForExitSucceeded(this Process p)
    {
        using (p)
        {
            return p.WaitForExit(10000) && p.ExitCode == 0;
        }
    }
}
