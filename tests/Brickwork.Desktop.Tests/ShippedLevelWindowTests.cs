namespace Brickwork.Desktop.Tests;

/// <summary>The shipped first level in the real window with the real mouse (a class of its own, so it runs beside the other).</summary>
public sealed class ShippedLevelWindowTests
{
    /// <summary>Its brick pressed where it is drawn and let go over its ghost as drawn.</summary>
    [WindowFact]
    public async Task TheShippedFirstLevel_PlayedWithTheMouseAsAPersonAims_IsWon()
    {
        var (code, output, err) = await ChildRun.Probe("stage-play", "-");
        Assert.True(code == 0, $"{output}\n{err}");
        Assert.Contains("won=True", output, StringComparison.Ordinal);
        Assert.Contains("numLevel=2", output, StringComparison.Ordinal);
    }
}
