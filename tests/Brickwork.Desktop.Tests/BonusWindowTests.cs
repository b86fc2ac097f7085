namespace Brickwork.Desktop.Tests;

/// <summary>The bonus yard played in the real window with the real mouse (X events), in a process of its own.</summary>
public sealed class BonusWindowTests
{
    [WindowFact]
    public async Task TheBonusYard_FromTheMenu_TakesPiecesOut_WithAMouseSweepAndAPress_AndShowsTheGestureTheFirstTime()
    {
        var (code, output, err) = await ChildRun.Probe("bonus-play");
        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Contains("picked=True", output, StringComparison.Ordinal);
        Assert.Contains("gesture=True", output, StringComparison.Ordinal);
        Assert.Contains("out=2/10", output, StringComparison.Ordinal);
        Assert.Contains("touches=8", output, StringComparison.Ordinal);
    }
}
