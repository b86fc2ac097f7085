using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Mortar;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The spreading trowel (<c>masterokForCement</c>[0]): every strip slides it along its own x around its
/// parent's origin, up to the level's spreading range either way. Its parent, the rig, sits on the
/// strip being spread (<see cref="SpreadRigOnStrip"/>) and is stretched along x so that the whole range
/// spans the strip's length: the trowel stays on the strip it spreads, however wide the range. A
/// child under the trowel undoes the stretch, so the tool keeps its shape. The tool is a blade held
/// on its edge, pushing the mortar, so the strip stays in sight under it. It shows only while the
/// spreading screen is open, and so does the frame round the strip to spread next
/// (<see cref="NextStripOutline"/>).
/// </summary>
internal static class SpreadTrowelBuilder
{
    /// <summary>Builds the spreading trowel, the one every strip drives (<c>masterokForCement</c>[0] of <paramref name="bricks"/>).</summary>
    public static void Build(WallLayout wall, float range, GameObject spreadingScreen, BrikController bricks)
    {
        var rig = new GameObject("SpreadRig");
        float stretch = wall.Wall.BrickLength * 0.5f / range;
        rig.Transform.LocalScale = new Vector3(stretch, 1, 1);

        var trowel = new GameObject("SpreadMasterok", rig);
        var unstretch = new GameObject("Unstretch", trowel);
        unstretch.Transform.LocalScale = new Vector3(1 / stretch, 1, 1);
        // The blade stands nearly on its edge across the strip, leaning the way it pushes; the handle
        // rises from its top and points back at the player, so it covers a narrow band of the strip.
        var model = new GameObject("Model", unstretch);
        var steel = Lit("SpreadSteel", Steel, 0.85f);
        var wood = Lit("SpreadHandle", Wood, 0.2f);
        float depth = wall.Wall.BrickDepth * 0.8f;
        var lean = AxisAngle(Vector3.UnitZ, 62);
        Solid("Blade", model, MeshBuilder.RoundedBox(new Vector3(0.1f, 0.007f, depth), 0.003f, 1), steel, new Vector3(0, 0.045f, 0), lean);
        Solid("Post", model, MeshBuilder.Cylinder(0.007f, 0.06f, 8), steel, new Vector3(-0.03f, 0.115f, -depth * 0.25f));
        Solid("Handle", model, MeshBuilder.Cylinder(0.018f, 0.14f, 14), wood, new Vector3(-0.03f, 0.15f, -depth * 0.25f - 0.06f), AxisAngle(Vector3.UnitX, 70));
        trowel.SetActive(false);

        var show = rig.AddComponent<ShowWhileActive>();
        show.Source = spreadingScreen;
        show.Target = trowel;

        var beds = new Vector3[wall.CourseCount];
        for (int k = 0; k < beds.Length; k++) beds[k] = CameraAnchorBuilder.BedMiddle(wall, k);
        var seat = rig.AddComponent<SpreadRigOnStrip>();
        seat.Screen = spreadingScreen;
        seat.Beds = beds;

        BuildOutline(wall, spreadingScreen);
        bricks.masterokForCement.Add(trowel);
    }

    // A thin bright frame just outside the strip's bed (its press area), marking the strip to spread next.
    private static void BuildOutline(WallLayout wall, GameObject spreadingScreen)
    {
        var holder = new GameObject("NextStripOutline");
        var frame = new GameObject("Frame", holder);
        float length = wall.Wall.BrickLength * TrowelBuilder.BedPress.X, depth = wall.Wall.BrickDepth * TrowelBuilder.BedPress.Z;
        const float bar = 0.014f, thick = 0.006f, gap = 0.008f;
        float outX = length / 2 + gap + bar / 2, outZ = depth / 2 + gap + bar / 2;
        var along = MeshBuilder.Box(new Vector3(length + 2 * (gap + bar), thick, bar), "OutlineAlong");
        var across = MeshBuilder.Box(new Vector3(bar, thick, depth + 2 * gap), "OutlineAcross");
        var material = new Material("NextStripOutline", Color.White, MaterialMode.Unlit);
        var bars = new MeshRenderer[4];
        bars[0] = Solid("Back", frame, along, material, new Vector3(0, 0, outZ));
        bars[1] = Solid("Front", frame, along, material, new Vector3(0, 0, -outZ));
        bars[2] = Solid("Left", frame, across, material, new Vector3(-outX, 0, 0));
        bars[3] = Solid("Right", frame, across, material, new Vector3(outX, 0, 0));
        foreach (var r in bars) r.CastShadows = false;
        frame.SetActive(false);
        var outline = holder.AddComponent<NextStripOutline>();
        outline.Screen = spreadingScreen;
        outline.Frame = frame;
        outline.Bars = bars;
        outline.Colour = Color.FromHex("#FFE27A");
    }
}
