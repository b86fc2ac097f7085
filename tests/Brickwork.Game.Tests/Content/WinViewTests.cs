/*
 * Opens the win panel over a finished wall and measures both on the screen. Each level file is
 * played in an upright and a wide window: the camera is set at the final view, the card is
 * measured after one frame and again a second later, and then the wall's vertices are projected to
 * compare them with the settled card.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Tests.Content;

/// <summary>The win as a player sees it: the wall just built, then the win card popping up under it.</summary>
public class WinViewTests
{
    public static TheoryData<string, int, int> ShippedLevelsAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var file in Directory.GetFiles(Path.Combine(BrickworkGame.DefaultContentFolder, "levels"), "*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(file), 1080, 1920);
            data.Add(Path.GetFileNameWithoutExtension(file), 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsAndScreens))]
    public void TheWinCard_PopsUpInItsPlace_AndLeavesTheFinishedWallInSight(string level, int width, int height)
    {
        using var rig = new StageRig(File.ReadAllText(Path.Combine(BrickworkGame.DefaultContentFolder, "levels", level + ".json")));
        rig.Host.Pointer.ScreenWidth = width;
        rig.Host.Pointer.ScreenHeight = height;
        var s = rig.Stage;
        s.Camera.Transform.SetPositionAndRotation(s.final.Transform.Position, s.final.Transform.Rotation);
        var card = s.canvas._panelWin!.Find("Card")!.GetComponent<UiRect>()!;
        // The first size must be read one frame after this, while the card is still growing.
        s.canvas._panelWin.SetActive(true);
        rig.Host.Frame();
        var first = card.ScreenRect;
        rig.Host.RunSeconds(1f);
        var placed = card.ScreenRect;
        // A card that settles 400 wide must start under 380; its centre must hold still meanwhile.
        Assert.True(first.Width < placed.Width * 0.95f, $"the card pops up: {first.Width} wide at first, {placed.Width} in the end");
        Assert.Equal(placed.Center.X, first.Center.X, 1);
        Assert.Equal(placed.Center.Y, first.Center.Y, 1);

        // The extremes start reversed, so the first vertex replaces them.
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var place in s.phantombriks)
        {
            var r = place.GetComponent<MeshRenderer>()!;
            foreach (var v in r.Mesh!.Positions)
            {
                // Mesh positions are local to the brick, so they go to world space before the
                // screen.
                var p = rig.Host.ScreenOf(r.Transform.TransformPoint(v));
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
        }
        // Screen Y grows upward: with the card's top at 700, a lowest wall point of 720 passes and
        // 700 fails.
        Assert.True(lo.Y > placed.Max.Y, $"{level} at {width}x{height}: the wall's bottom ({lo.Y:0}) stands above the card's top ({placed.Max.Y:0})");
    }
}
