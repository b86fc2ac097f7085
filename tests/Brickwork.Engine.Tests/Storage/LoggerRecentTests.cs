using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class LoggerRecentTests
{
    private sealed class Capture : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string message) => Lines.Add(message);
    }

    private static string[] Lines(int from, int to)
    {
        var lines = new string[to - from];
        for (int i = from; i < to; i++) lines[i - from] = "line " + i;
        return lines;
    }

    // Short of full, just full, the first line over, around more than once; and the default
    // capacity, past the point where the kept lines first have to make room.
    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(5, 23)]
    [InlineData(1, 4)]
    [InlineData(2000, 4321)]
    public void Recent_KeepsTheNewestLines_UpToTheCapacity_OldestFirst(int capacity, int written)
    {
        var log = new Logger { RecentCapacity = capacity };
        var sink = new Capture();
        log.AddSink(sink);
        var recent = log.Recent; // a view: it follows the lines written after it was taken
        foreach (var line in Lines(0, written)) log.Info(line);

        var kept = Lines(Math.Max(0, written - capacity), written);
        Assert.Equal(kept, recent);
        Assert.Equal(kept.Length, recent.Count);
        Assert.Equal(kept[0], recent[0]);
        Assert.Equal(kept[^1], recent[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => recent[recent.Count]);
        Assert.True(log.Contains(kept[^1]) && log.Contains(kept[0]));
        Assert.Equal(written > capacity, !log.Contains("line 0"));
        Assert.Equal(Lines(0, written), sink.Lines); // the sinks get every line, whatever the ring keeps
    }

    [Fact]
    public void ALowerCapacity_DropsTheOldestAtOnce_AHigherOneLetsTheRingGrowAgain()
    {
        var log = new Logger { RecentCapacity = 10 };
        foreach (var line in Lines(0, 14)) log.Info(line);
        log.RecentCapacity = 3;
        Assert.Equal(Lines(11, 14), log.Recent);
        log.Info("line 14");
        Assert.Equal(Lines(12, 15), log.Recent);

        log.RecentCapacity = 6;
        foreach (var line in Lines(15, 20)) log.Info(line);
        Assert.Equal(Lines(14, 20), log.Recent);
        Assert.Equal(1, log.CountOf("line 19"));
        Assert.Equal(0, log.CountOf("line 13"));
    }

    [Fact]
    public void ACapacityOfNothing_KeepsEveryLine()
    {
        var log = new Logger { RecentCapacity = 0 };
        foreach (var line in Lines(0, 3000)) log.Info(line);
        Assert.Equal(Lines(0, 3000), log.Recent);
    }

    [Fact]
    public void AddingALine_ToAFullRing_AllocatesNothing()
    {
        var log = new Logger { RecentCapacity = 100 };
        var lines = Lines(0, 150);
        foreach (var line in lines) log.Info(line);
        void Writes()
        {
            for (int i = 0; i < 1000; i++) log.Info(lines[i % lines.Length]);
        }

        Writes(); // warm up first, so that one-time JIT and type loading are not counted
        Assert.Equal(0, Allocations.Least(Writes));
        Assert.Equal(100, log.Recent.Count);
    }
}
