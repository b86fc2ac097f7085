using System.Globalization;
using System.Numerics;
using System.Text;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// A mortar strip to spread is taken by a press a person aims at it, however small it is drawn: on
/// every course of the tallest shipped walls (the upper ones laid from far off, in the bucket's view),
/// a press on the strip as drawn, or a fingertip above or below it, picks that strip and no neighbour.
/// </summary>
public class StripPressTests
{
    private static readonly (int W, int H)[] Shapes = [(720, 1280), (960, 1280)];

    /// <summary>How far off the drawn strip, straight up or down the screen, a press must still take it (pixels at 1280 high).</summary>
    private const float Aside = 20;

    public static TheoryData<int> TallestLevels()
    {
        var names = ShippedLevels.Content.Levels.NameScene;
        int Courses(int i) => ShippedLevels.Content.Descriptions[names[i]].Wall.Courses.Length;
        int most = Enumerable.Range(0, names.Count).Max(Courses);
        var data = new TheoryData<int>();
        for (int i = 0; i < names.Count; i++)
            if (Courses(i) >= most - 1) data.Add(i + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(TallestLevels))]
    public void EveryStrip_IsTakenByAPressOnIt_OrAFingertipOff_OnEveryCourse(int level)
    {
        using var rig = new StageRig(ShippedLevels.Json(level));
        var s = rig.Stage;
        var layout = new WallLayout(s.Description.Wall);
        var faults = new StringBuilder();
        foreach (var (w, h, k, first, end, far) in StageFramingTests.EachCourse(rig, layout, Shapes))
        {
            var strips = new List<CementSwipeController>();
            for (int i = first; i < end; i++)
            {
                var landing = s.dropedCementPosition[i].Transform;
                var strip = GameObject.Instantiate(LevelController.mc_this.cementPrefab!, landing.Position, landing.Rotation);
                strip.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(1, 20);
                strip.SetActive(true);
                strips.Add(strip.GetComponent<CementSwipeController>()!);
            }
            rig.Host.Frame();
            var cam = s.Camera;
            Place(cam, far ? s.vedro : s.cement[k]);
            foreach (var strip in strips)
            {
                strip.Pressable(true);
                strip.FitPress(cam);
            }
            float aside = Aside * h / 1280f;
            foreach (var strip in strips)
            {
                var middle = cam.WorldToScreenPoint(strip.Transform.Position);
                foreach (float dy in (ReadOnlySpan<float>)[0, aside, -aside])
                {
                    var at = new Vector2(middle.X, middle.Y + dy);
                    var taken = Pressed(rig, cam, at);
                    if (taken != strip.GameObject)
                    {
                        string what = taken == null ? "nothing" : taken == strip.GameObject ? "it" : strips.Exists(o => o.GameObject == taken) ? "a neighbour strip" : taken.Name;
                        faults.AppendLine(CultureInfo.InvariantCulture, $"{w}x{h} course {k + 1}: a press {dy:+0;-0;0} px off the strip at ({middle.X:0}, {middle.Y:0}) takes {what}");
                    }
                }
            }
            foreach (var strip in strips) GameObject.Destroy(strip.GameObject);
            rig.Host.Frame();
        }
        Assert.True(faults.Length == 0, $"level {level}:\n{faults}");
    }

    // What the pointer presses there: the nearest solid box the ray meets, as the pointer picks.
    private static GameObject? Pressed(StageRig rig, Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        GameObject? best = null;
        float nearest = float.PositiveInfinity;
        foreach (BoxCollider c in rig.World.Physics.Colliders)
        {
            if (!c.Enabled || c.IsTrigger || !c.GameObject.ActiveInHierarchy) continue;
            if (c.Raycast(ray, cam.FarClip, out var hit) && hit.Distance < nearest)
            {
                nearest = hit.Distance;
                best = c.GameObject;
            }
        }
        return best;
    }

    private static void Place(Camera cam, GameObject anchor)
    {
        cam.Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
        cam.FieldOfView = anchor.GetComponent<AnchorLens>()!.Box.FieldOfView(cam.Aspect, YardBuilder.FieldOfView);
    }
}
