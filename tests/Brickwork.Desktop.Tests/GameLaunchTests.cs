using System.Diagnostics;
using System.Text.Json;
using Brickwork.Engine.Ui;

namespace Brickwork.Desktop.Tests;

/// <summary>The executable running the game headless: what a fresh launch leaves behind, and the progress options.</summary>
public sealed class GameLaunchTests
{
    private static (int Code, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "brickwork.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120000))
        {
            p.Kill(true);
            throw new TimeoutException("brickwork did not exit");
        }
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }

    private static Dictionary<string, int> Settings(string dir)
        => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "settings.json")))!;

    private static List<JsonElement> Queue(string dir)
    {
        var list = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "analytics", "queue.jsonl")))
            list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    [Fact]
    public void AFreshHeadlessLaunch_WaitsOnTheMenu_WithTheSessionReported()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "600");
            Assert.True(code == 0, err);
            var s = Settings(dir);
            Assert.Equal(1, s["NumLevel"]);
            Assert.Equal(1, s["session_count"]);
            Assert.Equal(1, s["SoundOn"]);
            Assert.Equal(1, s["HapticOn"]);
            var events = Queue(dir);
            var names = events.ConvertAll(e => e.GetProperty("event").GetString());
            Assert.Contains("session_first", names);
            Assert.Contains("banner_started", names);
            Assert.Contains("banner_completed", names);
            Assert.DoesNotContain("level_started", names);
            var start = events.Find(e => e.GetProperty("event").GetString() == "session_start");
            Assert.Equal(0, start.GetProperty("properties").GetProperty("session_count").GetInt32());
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "install-id")).Trim(), start.GetProperty("properties").GetProperty("custom_id").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LevelAndResetProgress_SetTheStoreBeforeStartUp()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-launch-").FullName;
        try
        {
            var (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30", "--level", "12");
            Assert.True(code == 0, err);
            Assert.Equal(12, Settings(dir)["NumLevel"]);
            Assert.Contains("\n1\n", err.Replace("\r", "", StringComparison.Ordinal)); // twelve with five levels opens scene index 1

            (code, err) = Run("--headless", "--data-dir", dir, "--max-frames", "30", "--reset-progress");
            Assert.True(code == 0, err);
            var s = Settings(dir);
            Assert.Equal(1, s["NumLevel"]);        // a first launch again
            Assert.Equal(1, s["session_count"]);   // the launch counter starts over too
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
