using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Mortar;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The steel trowel with its wooden handle (<c>masterokObj</c>), its contact relay, and the mortar
/// holder on it (<c>parentCement</c>) with the three mortar portions of one load.
/// <para>
/// Children of the trowel: 0 "Model", 1 "Relay" (tagged "Masterok"), 2 "Load" (the holder's parent,
/// which loading shows and the last drop hides) → "Cement" (the holder) → "Portion0".."Portion2" and
/// "Crumbs". The drop clips are layered, so overlapping drops each end with their event. The trowel rests on the ground by the bucket. Its clips: the default entrance
/// "MasterokStart" lifts it over the bucket and raises <c>MasterokEndStart</c> at its end; "Give0"
/// dips into the mortar, raises <c>InstCement</c> as the blade comes up loaded and
/// <c>MasterokEndGive</c> at its end; "MoveToWall"k carries it from over the bucket to the start of
/// course k + 1 and raises <c>MasterokEndMoveToWall</c> at its end. The holder's clips
/// "Drop0Cement".."Drop2Cement" give the blade a little flick with a fall of crumbs and raise
/// <c>EndDrop</c> once, at their end.
/// </para>
/// </summary>
internal static class TrowelBuilder
{
    public const string EntranceClip = "MasterokStart";
    public const string GiveClip = "Give0";
    public const float DropLength = 0.35f;

    /// <summary>Builds the trowel and its load onto the roster's fields (<c>masterokObj</c>, <c>parentCement</c>, <c>cementPrefab</c>, <c>particlePoof</c>) and hands back its contact relay.</summary>
    public static GameObject Build(WallLayout wall, Mesh mortarMesh, Color mortarColour, LevelController roster)
    {
        var b = BucketBuilder.Position;
        var trowel = new GameObject("Masterok");
        var rest = b + new Vector3(0.42f, 0.012f, -0.42f);
        var restRot = Yaw(35);
        trowel.Transform.SetPositionAndRotation(rest, restRot);

        var model = new GameObject("Model", trowel);
        var steel = Lit("TrowelSteel", Steel, 0.85f);
        var wood = Lit("TrowelHandle", Wood, 0.2f);
        Solid("Blade", model, BladeMesh(), steel, Vector3.Zero);
        Solid("Neck", model, MeshBuilder.Cylinder(0.008f, 0.085f, 8), steel, new Vector3(-0.165f, 0.035f, 0), AxisAngle(Vector3.UnitZ, 40));
        Solid("Handle", model, MeshBuilder.Cylinder(0.022f, 0.15f, 14), wood, new Vector3(-0.26f, 0.085f, 0), AxisAngle(Vector3.UnitZ, 75));
        Solid("Ferrule", model, MeshBuilder.Cylinder(0.024f, 0.02f, 14), Lit("TrowelFerrule", DarkSteel, 0.7f), new Vector3(-0.19f, 0.066f, 0), AxisAngle(Vector3.UnitZ, 75));

        var relay = Relay(trowel, "Masterok", new Vector3(0.02f, 0.03f, 0), new Vector3(0.3f, 0.12f, 0.18f));
        // Off until the trowel reaches the wall: the arrival event makes it draggable.
        Grip(trowel, new Vector3(-0.04f, 0.05f, 0), new Vector3(0.62f, 0.16f, 0.26f), enabled: false);

        var load = new GameObject("Load", trowel);
        var holder = new GameObject("Cement", load);
        holder.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        var mortar = Lit("Mortar", mortarColour, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Portion" + i.ToString(CultureInfo.InvariantCulture), holder);
            p.Transform.LocalPosition = new Vector3(-0.085f + i * 0.095f, 0, 0);
            var r = p.AddComponent<SkinnedMeshRenderer>();
            r.Mesh = mortarMesh;
            r.Material = mortar;
            // The strip's press area once it lies on the wall, switched on by the spreading stage: where
            // the player sees it, the bed it is spread over (its green mark, flat on the bed) and the lump
            // standing on it (seen from low down, the lump hides the bed behind it).
            Grip(p, new Vector3(0, BedPress.Y / 2, 0), BedPress * new Vector3(wall.Wall.BrickLength, 1, wall.Wall.BrickDepth), enabled: false);
            Grip(p, new Vector3(0, LumpPress.Y / 2, 0), LumpPress, enabled: false);
            p.SetActive(false);
            // From afar the box over the bed may grow by a brick's height and depth round the bed.
            p.AddComponent(new CementSwipeController { pressGrowth = new Vector3(0, 2 * wall.Wall.BrickHeight, 1.5f * wall.Wall.BrickDepth) });
        }
        var crumbs = Burst("Crumbs", holder, new Vector3(0.02f, 0.02f, 0), ParticleSprite.SoftDot, mortarColour, 10, playOnEnable: true);
        crumbs.StartSpeed = 0.5f;
        crumbs.SpreadAngle = 120;
        crumbs.Direction = -Vector3.UnitY;
        crumbs.GameObject.SetActive(false);

        var drops = new AnimationClip[3];
        for (int n = 0; n < 3; n++)
        {
            // The same little flick for every drop: the clips may overlap, so they animate alike.
            drops[n] = new AnimationClip("Drop" + n.ToString(CultureInfo.InvariantCulture) + "Cement", DropLength)
                .Rotation("", KeyEasing.EaseInOut, (0f, Quaternion.Identity), (0.09f, AxisAngle(Vector3.UnitX, 7)), (DropLength, Quaternion.Identity))
                .Active("Crumbs", (0f, true), (DropLength - 0.01f, false))
                .Event(DropLength, "EndDrop");
        }
        // Layered: a quick drag drops the next portion before the last drop clip ends, and each must
        // still reach its end and raise its EndDrop.
        var cementPlayer = Player(holder);
        foreach (var d in drops) cementPlayer.AddLayeredClip(d);
        holder.AddComponent<AnimationController>();

        var player = Player(trowel, Clips(wall, rest, restRot));
        player.DefaultClip = player.States[0].Clip;

        trowel.AddComponent(new DragObject
        {
            YseX = true,
            LimitLeft = true,
            left = wall.MinX - 0.5f,
            right = wall.MaxX + 0.5f,
        });
        trowel.AddComponent<TrowelAlongWall>();
        trowel.AddComponent<AnimationController>();

        roster.masterokObj = trowel;
        roster.parentCement = holder;
        roster.cementPrefab = holder.GetChild(0);
        roster.particlePoof = crumbs.GameObject;
        return relay;
    }

    /// <summary>A strip's press box over its bed: the share of a brick's length and depth the green mark and the spread strip cover, and its height (the mark's top).</summary>
    public static readonly Vector3 BedPress = new(0.98f, 0.008f, 0.9f);

    /// <summary>A strip's press box round the lump as it lands (the dropped shape at 20), on the bed.</summary>
    public static readonly Vector3 LumpPress = new(0.13f, 0.06f, 0.1f);

    /// <summary>Where the trowel waits over the bucket between its clips.</summary>
    public static Vector3 OverBucket => BucketBuilder.Position + new Vector3(0.02f, 0.62f, -0.12f);

    /// <summary>Where "MoveToWall"k leaves the trowel: left of course k + 1, at its travel height.</summary>
    public static Vector3 AtWall(WallLayout wall, int course)
    {
        int first = wall.CourseFirst[course];
        float x = wall.CenterX[first] - wall.Wall.BrickLength / 2 - 0.32f;
        return new Vector3(x, wall.TrowelY(course), 0);
    }

    private static AnimationClip[] Clips(WallLayout wall, Vector3 rest, Quaternion restRot)
    {
        var over = OverBucket;
        var level = Quaternion.Identity;
        var clips = new List<AnimationClip>();
        clips.Add(new AnimationClip(EntranceClip, 1.2f)
            .Position("", (0f, rest, KeyEasing.EaseInOut), (0.45f, rest + new Vector3(-0.1f, 0.35f, 0.05f), KeyEasing.EaseInOut), (1.2f, over))
            .Rotation("", KeyEasing.EaseInOut, (0f, restRot), (0.5f, Yaw(15) * AxisAngle(Vector3.UnitX, -15)), (1.2f, level))
            .Event(1.2f, "MasterokEndStart"));

        // Scoop: tip the blade down into the mortar, turn it level under a load, and lift it out.
        var b = BucketBuilder.Position;
        var dip = b + new Vector3(0.02f, BucketBuilder.MortarTop + 0.03f, -0.02f);
        var tipped = AxisAngle(Vector3.UnitZ, -28);
        var scooped = AxisAngle(Vector3.UnitZ, 8);
        clips.Add(new AnimationClip(GiveClip, 1.6f)
            .Position("", (0f, over, KeyEasing.EaseInOut), (0.55f, dip + new Vector3(0.03f, 0.04f, 0), KeyEasing.EaseInOut), (0.85f, dip, KeyEasing.EaseInOut), (1.6f, over))
            .Rotation("", KeyEasing.EaseInOut, (0f, level), (0.5f, tipped), (0.9f, scooped), (1.6f, level))
            .Event(0.9f, "InstCement")
            .Event(1.6f, "MasterokEndGive"));

        for (int k = 0; k < wall.CourseCount; k++)
        {
            var to = AtWall(wall, k);
            var high = Vector3.Lerp(over, to, 0.5f) + new Vector3(0, 0.35f, 0);
            clips.Add(new AnimationClip("MoveToWall" + k.ToString(CultureInfo.InvariantCulture), 1.3f)
                .Position("", (0f, over, KeyEasing.EaseInOut), (0.6f, high, KeyEasing.EaseInOut), (1.3f, to))
                .Rotation("", KeyEasing.EaseInOut, (0f, level), (0.6f, AxisAngle(Vector3.UnitZ, -10)), (1.3f, level))
                .Event(1.3f, "MasterokEndMoveToWall"));
        }
        return clips.ToArray();
    }

    // A pointed bricklayer's blade: wide at the heel (−x), narrowing to a rounded tip (+x), slightly dished.
    internal static Mesh BladeMesh()
    {
        const int n = 12;
        var pos = new List<Vector3>();
        var idx = new List<int>();
        const float len = 0.3f, heel = -0.15f, t = 0.008f;
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? t / 2 : -t / 2;
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n;
                float x = heel + u * len;
                float half = 0.095f * MathF.Pow(1 - u, 0.75f) + 0.012f;
                float dish = 0.006f * (1 - u);
                pos.Add(new Vector3(x, y + dish, -half));
                pos.Add(new Vector3(x, y, 0));
                pos.Add(new Vector3(x, y + dish, half));
            }
        }
        int top = 0, bottom = (n + 1) * 3;
        for (int i = 0; i < n; i++)
        {
            for (int c = 0; c < 2; c++)
            {
                int a = top + i * 3 + c, bb = a + 1, cc = a + 3, d = cc + 1;
                idx.AddRange([a, cc, bb, bb, cc, d]);
                int a2 = bottom + i * 3 + c, b2 = a2 + 1, c2 = a2 + 3, d2 = c2 + 1;
                idx.AddRange([a2, b2, c2, b2, d2, c2]);
            }
            // Rims: front and back edges between the two faces.
            int f0 = top + i * 3, f1 = f0 + 3, g0 = bottom + i * 3, g1 = g0 + 3;
            idx.AddRange([f0, g0, f1, f1, g0, g1]);
            int r0 = top + i * 3 + 2, r1 = r0 + 3, s0 = bottom + i * 3 + 2, s1 = s0 + 3;
            idx.AddRange([r0, r1, s0, r1, s1, s0]);
        }
        var mesh = new Mesh("Blade", pos.ToArray(), new Vector3[pos.Count], new Vector2[pos.Count], idx.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }
}
