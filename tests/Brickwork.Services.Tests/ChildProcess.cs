using System.Diagnostics;
using System.Globalization;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;

namespace Brickwork.Services.Tests;

/// <summary>
/// The test assembly's entry point. Under the test runner it is never called; tests start the
/// assembly again as a child process with a role, to do things that must outlive or die apart from
/// the test (a process killed while it writes).
/// </summary>
public static class ChildProcess
{
    public const string AnalyticsWriterRole = "analytics-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == AnalyticsWriterRole) return AnalyticsWriter(args[1]);
        Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
        return 2;
    }

    /// <summary>Logs numbered events as fast as it can and prints each number once LogEvent has returned, until killed.</summary>
    private static int AnalyticsWriter(string dataFolder)
    {
        // Room for everything: the writer runs ahead of the reader by a pipe's worth of lines.
        var client = new AnalyticsClient(dataFolder, new Logger(), new AnalyticsOptions { MaxQueueEvents = int.MaxValue, MaxQueueBytes = long.MaxValue });
        client.Initialize("");
        for (int i = 0; ; i++)
        {
            client.LogEvent("kill_test", new AnalyticsProperties().Add("i", i).Add("pad", new string('x', i % 97)));
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>Starts this assembly as a child process with the given arguments, output redirected.</summary>
    public static Process Start(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the child process.");
    }
}
