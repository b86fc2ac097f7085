using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Mortar;
using static Brickwork.Game.Content.StageKit;

namespace Brickwork.Game.Content;

/// <summary>
/// The trowel with its relay, its entrance, its scoop Give0 and a move-to-wall clip per course; the
/// mortar holder on it with three portions (blend shapes: 0 and 2 spread toward each end, 1 the
/// dropped lump) and its layered drop clips; and the spreading trowel that rides over the strips.
/// </summary>
internal static class TrowelBuilder
{
    public const float StartLength = 0.8f;
    public const float GiveLength = 1.2f;
    public const float WallLength = 0.9f;
    public const float DropLength = 0.3f;

    public static readonly Vector3 Hidden = new(-3.8f, 1.4f, -1.6f);
    public static readonly Vector3 AtBucket = BucketBuilder.Bucket + new Vector3(0.05f, 0.85f, -0.3f);
    public static readonly Vector3 InBucket = BucketBuilder.Bucket + new Vector3(0f, 0.3f, 0.02f);

    /// <summary>How high above a course's bed the trowel is carried.</summary>
    public const float CarryHeight = 0.22f;

    public static void Build(WallLayout wall, LevelController level, BrikController bricks)
    {
        var trowel = Empty("Masterok", null, Hidden);
        var blade = Solid("Blade", trowel, MeshBuilder.Box(V(0.38f, 0.012f, 0.2f)), Steel, Vector3.Zero);
        _ = blade;
        Solid("Handle", trowel, MeshBuilder.Cylinder(0.02f, 0.16f, 10), Wood, V(0.21f, 0.06f, 0)).Transform.LocalRotation = MathX.Euler(0, 0, 70);
        Box(trowel, V(0.4f, 0.12f, 0.26f), enabled: false);
        trowel.AddComponent(new DragObject { YseX = true, YseZ = true });
        trowel.AddComponent<AnimationController>();

        var relay = Empty("Relay", trowel, V(0, -0.02f, 0));
        relay.Tag = "Masterok";
        Box(relay, V(0.12f, 0.08f, 0.12f), trigger: true);
        relay.AddComponent<CollisionDetect>().eventEnd.AddListener(() => BrikController.mc_this.MoveMasterokInPhantomMasterok());

        // The load (the holder's parent) shows while a course's mortar is on the trowel.
        var load = Empty("Load", trowel, V(0, 0.01f, 0));
        var holder = Empty("parentCement", load, Vector3.Zero);
        var portionMesh = StripMesh(wall.BrickSize);
        for (int i = 0; i < 3; i++)
        {
            var portion = Empty("Portion" + i, holder, V((i - 1) * 0.11f, 0.02f, 0));
            var mesh = portion.AddComponent<SkinnedMeshRenderer>();
            mesh.Mesh = portionMesh;
            mesh.Material = new Material("Mortar", MortarGrey);
            mesh.SetBlendShapeWeight(1, 100f);
            Box(portion, V(wall.BrickSize.X, 0.12f, wall.BrickSize.Z), enabled: false);
            portion.AddComponent<CementSwipeController>();
            portion.SetActive(false);
        }
        var dropPlayer = holder.AddComponent<AnimationPlayer>();
        dropPlayer.PlayAutomatically = false;
        for (int n = 0; n < 3; n++)
        {
            // Layered: a quick second drop must not cut the first one's end event.
            dropPlayer.AddLayeredClip(new AnimationClip("Drop" + n + "Cement", DropLength)
                .Rotation("", KeyEasing.EaseInOut, K(0f, Quaternion.Identity), K(DropLength * 0.4f, MathX.Euler(-18, 0, 0)), K(DropLength, Quaternion.Identity))
                .Event(DropLength, "EndDrop"));
        }
        holder.AddComponent<AnimationController>();
        load.SetActive(false);

        var clips = new List<AnimationClip>();
        var start = new AnimationClip("MasterokStart", StartLength)
            .Position("", KeyEasing.EaseInOut, K(0f, Hidden), K(StartLength, AtBucket))
            .Rotation("", KeyEasing.EaseInOut, K(0f, MathX.Euler(0, 0, -30)), K(StartLength, Quaternion.Identity))
            .Event(StartLength, "MasterokEndStart");
        clips.Add(start);
        clips.Add(new AnimationClip("Give" + 0, GiveLength)
            .Position("", KeyEasing.EaseInOut, K(0f, AtBucket), K(0.5f, InBucket), K(0.75f, InBucket + V(0.05f, 0.05f, 0)), K(GiveLength, AtBucket))
            .Rotation("", KeyEasing.EaseInOut, K(0f, Quaternion.Identity), K(0.5f, MathX.Euler(25, 0, 0)), K(0.75f, MathX.Euler(-8, 0, 0)), K(GiveLength, Quaternion.Identity))
            .Event(0.6f, "InstCement")
            .Event(GiveLength, "MasterokEndGive"));
        for (int k = 0; k < wall.Courses; k++)
        {
            // Beside the course's left end: no mark is under the trowel when the marks show.
            var stand = V(wall.LeftOf(k) - 0.35f, wall.BedOf(k) + CarryHeight, -0.05f);
            var over = (AtBucket + stand) / 2f + V(0, 0.5f, 0);
            clips.Add(new AnimationClip("MoveToWall" + k, WallLength)
                .Position("", KeyEasing.EaseInOut, K(0f, AtBucket), K(WallLength * 0.5f, over), K(WallLength, stand))
                .Event(WallLength, "MasterokEndMoveToWall"));
        }
        var player = Player(trowel, clips.ToArray());
        player.DefaultClip = start;

        level.masterokObj = trowel;
        level.parentCement = holder;
        level.cementPrefab = holder.GetChild(0);

        // The spreading trowel rides a rail that comes to the course being spread.
        var rail = Empty("SpreadRail", null, V(0, wall.BedOf(0) + 0.09f, -0.2f));
        var spreader = Empty("SpreadTrowel", rail, Vector3.Zero);
        Solid("Blade", spreader, MeshBuilder.Box(V(0.26f, 0.01f, 0.14f)), Steel, V(0, -0.03f, 0.12f)).Transform.LocalRotation = MathX.Euler(0, 0, 12);
        Solid("Handle", spreader, MeshBuilder.Cylinder(0.018f, 0.15f, 10), Wood, V(0, 0.05f, 0.08f));
        rail.AddComponent(new SpreadRail { trowel = spreader, wall = wall });
        bricks.masterokForCement.Add(spreader);
    }

    /// <summary>
    /// A mortar strip: a short bed in the middle of the brick's length; shape 0 stretches it toward
    /// −x, shape 2 toward +x, shape 1 heaps it into the lump that sits on the trowel.
    /// </summary>
    public static Mesh StripMesh(Vector3 brick)
    {
        var size = V(brick.X * 0.45f, 0.03f, brick.Z * 0.8f);
        var mesh = MeshBuilder.RoundedBox(size, 0.012f, 2, "Strip");
        var pos = mesh.Positions;
        var left = new Vector3[pos.Length];
        var right = new Vector3[pos.Length];
        var lump = new Vector3[pos.Length];
        float reach = brick.X * 0.5f - size.X / 2f;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            float u = p.X / (size.X / 2f); // -1 … 1 along the strip
            if (u < 0) left[i] = V(u * reach, -p.Y * 0.35f, 0);
            if (u > 0) right[i] = V(u * reach, -p.Y * 0.35f, 0);
            lump[i] = V(-p.X * 0.35f, p.Y * 2.4f + 0.03f, -p.Z * 0.25f);
        }
        mesh.AddBlendShape("SpreadLeft", left);
        mesh.AddBlendShape("Dropped", lump);
        mesh.AddBlendShape("SpreadRight", right);
        return mesh;
    }
}
