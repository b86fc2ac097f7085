using Brickwork.Engine.Storage;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Content;

/// <summary>The shipped levels as the game loads them: a level standing there raises no clip event and logs no content fault by itself.</summary>
public class StageLoadTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void ALoadedLevel_RunsWithoutContentFaults_AndRaisesNoClipEventByItself(int level)
    {
        using var run = new GameRun();
        Prefs.SetInt(PrefKeys.NumLevel, level);
        run.UntilLevelScene();
        run.Tap("StartButton");
        run.Seconds(4);
        // No component takes the stage events yet, so any event raised would be logged as a fault.
        Assert.Equal(0, run.World.Log.ContentErrorCount);
        Assert.True(run.Canvas.selectWaterCementUI!.ActiveSelf);
    }
}
