using Brickwork.Game.Bot;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Mortar;
using Brickwork.Game.Tests.Stages;

namespace Brickwork.Game.Tests.Bot;

/// <summary>The bot on walls it was not tuned on: it finds strips, marks and bricks by looking, whatever their number, size or swipe axis.</summary>
public class AutoplayWallTests
{
    [Theory]
    [InlineData("vertical swipes", """{ "wall": { "courses": [ { "bricks": 3, "lookX": [false, true, false] }, { "bricks": 2, "lookX": [false, false] } ] } }""")]
    [InlineData("six courses", """{ "wall": { "courses": [ { "bricks": 3 }, { "bricks": 2 }, { "bricks": 1 }, { "bricks": 3 }, { "bricks": 2 }, { "bricks": 1 } ] } }""")]
    [InlineData("long stacked bricks", """{ "wall": { "brickLength": 0.7, "brickHeight": 0.2, "joint": 0.08, "bondOffset": 0, "courses": [ { "bricks": 2 }, { "bricks": 2 } ] } }""")]
    // A move stops short of its view by up to its last step: at the fastest a level may ask for, the
    // views still show every brick, the seventh course's bucket view too.
    [InlineData("seven courses, the camera as fast as it may go", """{ "wall": { "courses": [ { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 }, { "bricks": 2 }, { "bricks": 3 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 4 } ] } }""")]
    [InlineData("one small brick", """{ "wall": { "brickLength": 0.25, "brickHeight": 0.09, "brickDepth": 0.12, "courses": [ { "bricks": 1 } ] } }""")]
    public void TheBot_WinsTheLevel_AndSpreadsEveryStripAlongItsOwnAxis(string what, string levelJson)
    {
        using var run = new StageRun(levelJson, numLevel: 1);
        var input = new AutoplayInput(run.World);
        run.World.Input = input;
        var bricks = BrikController.mc_this;
        int bricksInWall = bricks.briks.Count;
        // A strip can stay ok for many frames, so a set is used to count it once.
        var spread = new HashSet<CementSwipeController>();
        for (int frame = 0; frame < 60 * 60 * 5 && input.Bot.LevelsWon == 0; frame++)
        {
            run.Host.Frame();
            foreach (var strip in bricks.cements)
            {
                var c = strip.GetComponent<CementSwipeController>()!;
                if (c.ok) spread.Add(c);
            }
        }
        Assert.True(input.Bot.LevelsWon == 1, what + ": not won");
        // One strip is expected per brick, so a skipped strip shows here even if the level was
        // won.
        Assert.Equal(bricksInWall, spread.Count);
        Assert.Equal(bricksInWall, bricks.HammeredBricks);
        Assert.Equal(2, run.Stored(PrefKeys.NumLevel));
    }
}
