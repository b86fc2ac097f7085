using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwork.Engine.Render;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// The brick handed out for laying is drawn just above its outline, as it is seen from where the
/// camera stands while its course is laid: straight above it, clear of it and of the other outlines
/// of the course and of the praise that pops up as the course's first brick arrives, and no further
/// off than a couple of the outline's own heights — on the near course views and on the far view the
/// upper courses of a tall wall are laid from alike, at every window shape.
/// </summary>
public class PresentedBrickTests
{
    public static TheoryData<int> Levels() => ShippedLevels.All();

    private static readonly (int W, int H)[] Shapes = [(720, 1280), (960, 1280), (1280, 720)];

    /// <summary>The furthest the brick's middle is drawn from its outline's middle, in the outline's drawn heights.</summary>
    private const float MaxReach = 1.8f;

    /// <summary>The most the brick's middle is drawn aside of its outline's middle, as a share of the outline's drawn length.</summary>
    private const float MaxAside = 0.12f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBrickHandedOut_IsDrawnJustAboveItsOutline_FromWhereItsCourseIsLaid(int level)
    {
        using var rig = new StageRig(ShippedLevels.Json(level));
        string faults = Faults(rig, handMade: ShippedLevels.HandMade().Contains(level));
        Assert.True(faults.Length == 0, $"level {level} ({rig.Stage.Description.Wall.Courses.Length} courses):\n{faults}");
    }

    /// <summary>Walls as tall as a level may be, narrow and wide, every upper course laid from one far view.</summary>
    public static TheoryData<string> TallestWalls() => new()
    {
        Wall(30, c => c % 2 == 0 ? 3 : 2),
        Wall(30, _ => 1, """ "brickLength": 0.3, "brickHeight": 0.16, "brickDepth": 0.3, "bondOffset": 0, """),
        Wall(18, _ => 3, """ "brickLength": 0.62, "brickHeight": 0.09, """),
    };

    private static string Wall(int courses, Func<int, int> bricks, string sizes = "")
    {
        var list = string.Join(", ", Enumerable.Range(0, courses).Select(c => $$"""{ "bricks": {{bricks(c)}} }"""));
        return $$"""{ "wall": { {{sizes}} "courses": [ {{list}} ] } }""";
    }

    [Theory]
    [MemberData(nameof(TallestWalls))]
    public void OnTheTallestWalls_TheBrickHandedOut_IsDrawnJustAboveItsOutline_EvenFromFarOff(string description)
    {
        using var rig = new StageRig(description);
        string faults = Faults(rig, handMade: false);
        Assert.True(faults.Length == 0, faults);
    }

    /// <summary>What is wrong with where the stage hands its bricks out, a line each; the hand-made levels' bricks are never further off than they were.</summary>
    private static string Faults(StageRig rig, bool handMade)
    {
        var s = rig.Stage;
        var layout = new WallLayout(s.Description.Wall);
        var faults = new StringBuilder();
        foreach (var (w, h, k, first, end, far) in StageFramingTests.EachCourse(rig, layout, Shapes))
        {
            rig.Host.Frame();
            StageFramingTests.Place(s.Camera, far ? s.vedro : s.brick[k]);
            var praise = rig.World.Find("Small0")!.GetComponent<UiRect>()!.ScreenBounds;
            var outlines = new List<(Vector2 Min, Vector2 Max)>();
            for (int i = first; i < end; i++) outlines.Add(Drawn(s.Camera, StageFramingTests.Points(s.phantombriks[i])));
            for (int i = first; i < end; i++)
            {
                var ghost = outlines[i - first];
                var offer = s.positionsBriks[i].Transform;
                var brick = Drawn(s.Camera, StageFramingTests.Moved(s.phantombriks[i], offer.Position, offer.Rotation));
                float height = ghost.Max.Y - ghost.Min.Y, length = ghost.Max.X - ghost.Min.X;
                var apart = OnScreen(s.Camera, offer.Position) - OnScreen(s.Camera, s.phantombriks[i].Transform.Position);
                string at = $"{w}x{h} course {k + 1} brick {i}";
                if (apart.Length() > MaxReach * height)
                    faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: drawn {apart.Length():0} px from its outline, {apart.Length() / height:0.0} of the outline's {height:0} px heights");
                // The hand-made levels' bricks were handed out a fixed way above and in front of their places, which read right there: never further off than that.
                float rough = handMade ? Vector2.Distance(OnScreen(s.Camera, layout.RoughPresentPosition(i)), OnScreen(s.Camera, s.phantombriks[i].Transform.Position)) : float.PositiveInfinity;
                if (apart.Length() > rough + 1)
                    faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: drawn {apart.Length():0} px from its outline, further than the {rough:0} px of one raised by its height and 0.3 and brought 0.42 in front of the wall");
                if (MathF.Abs(apart.X) > MaxAside * length)
                    faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: drawn {apart.X:+0;-0} px aside of its outline ({length:0} px long)");
                // The praise that pops up as a course's spreading ends is still up when its first brick arrives.
                if (brick.Min.X < praise.X + praise.Width && brick.Max.X > praise.X && brick.Min.Y < praise.Y + praise.Height && brick.Max.Y > praise.Y)
                    faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: drawn under the praise pop-up ({brick.Max.Y - praise.Y:0} px of it)");
                foreach (var other in outlines)
                {
                    bool across = brick.Min.X < other.Max.X && brick.Max.X > other.Min.X;
                    if (across && brick.Min.Y < other.Max.Y)
                        faults.AppendLine(CultureInfo.InvariantCulture, $"{at}: its bottom is drawn {brick.Min.Y - other.Max.Y:0} px over an outline's top ({height:0} px high)");
                }
            }
        }
        return faults.ToString();
    }

    private static Vector2 OnScreen(Camera cam, Vector3 p)
    {
        var q = cam.WorldToScreenPoint(p);
        return new Vector2(q.X, q.Y);
    }

    /// <summary>The screen box (pixels, y up) the points are drawn in.</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(Camera cam, IEnumerable<Vector3> points)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            var q = cam.WorldToScreenPoint(p);
            Assert.True(q.Z > 0, "a point behind the camera");
            min = Vector2.Min(min, new Vector2(q.X, q.Y));
            max = Vector2.Max(max, new Vector2(q.X, q.Y));
        }
        return (min, max);
    }
}
