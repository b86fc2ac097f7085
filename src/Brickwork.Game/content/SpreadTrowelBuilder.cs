using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using static Brickwork.Game.Content.StageLook;

namespace Brickwork.Game.Content;

/// <summary>
/// The spreading trowel (<c>masterokForCement</c>[0]): every strip slides it along its own x around its
/// parent's origin. Its parent, the rig, rides on the camera at the point where the spreading views
/// see the middle of the course's bed, turned back to the world's axes, so the one trowel works on
/// every course with a spreading view (courses past those sit it on their bed: <see cref="SpreadRigOnBed"/>).
/// It shows only while the spreading screen is open, and so does the frame round the strip to spread
/// next (<see cref="NextStripOutline"/>).
/// </summary>
internal static class SpreadTrowelBuilder
{
    public static GameObject Build(Camera camera, CameraAnchorBuilder.Result anchors, WallLayout wall, GameObject spreadingScreen)
    {
        var rig = new GameObject("SpreadRig", camera.GameObject);
        rig.Transform.LocalPosition = anchors.SpreadRigLocal;
        rig.Transform.LocalRotation = anchors.SpreadRigRotation;

        var trowel = new GameObject("SpreadMasterok", rig);
        // Tilted about x only: its own x stays the rig's x, the axis it slides along.
        var model = new GameObject("Model", trowel);
        model.Transform.LocalRotation = AxisAngle(Vector3.UnitX, -14);
        var steel = Lit("SpreadSteel", Steel, 0.85f);
        var wood = Lit("SpreadHandle", Wood, 0.2f);
        Solid("Blade", model, MeshBuilder.RoundedBox(new Vector3(0.26f, 0.008f, 0.12f), 0.004f, 1), steel, new Vector3(0, 0.03f, -0.02f));
        Solid("Post", model, MeshBuilder.Cylinder(0.008f, 0.07f, 8), steel, new Vector3(0, 0.065f, -0.02f));
        Solid("Handle", model, MeshBuilder.Cylinder(0.02f, 0.16f, 14), wood, new Vector3(0, 0.11f, -0.02f), AxisAngle(Vector3.UnitZ, 90));
        trowel.SetActive(false);

        var show = rig.AddComponent<ShowWhileActive>();
        show.Source = spreadingScreen;
        show.Target = trowel;

        var beds = new Vector3[wall.CourseCount];
        for (int k = 0; k < beds.Length; k++) beds[k] = CameraAnchorBuilder.BedMiddle(wall, k);
        var seat = rig.AddComponent<SpreadRigOnBed>();
        seat.Screen = spreadingScreen;
        seat.AnchoredCourses = CameraAnchorBuilder.Courses;
        seat.Beds = beds;

        BuildOutline(wall, spreadingScreen);
        return trowel;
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
