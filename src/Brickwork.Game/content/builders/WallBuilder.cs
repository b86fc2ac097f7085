using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The wall and everything per brick: the footing, the bricks stacked on a pallet beside it, their
/// phantoms, presentation poses, trowel marks, landing poses. All lists are in brick index order.
/// <para>
/// A brick has a box collider (off until it is handed out) and children 0 "Relay" (tagged "Brick"),
/// 1 "Hammer" (hidden until it is hammered; its clips "HitBrick"n) and 2 "Dust". Blow n plays
/// "HitBrick"n on the hammer and "Move"n on the brick, both 0.5 s: the hammer strikes at 0.3 s
/// (<c>PlaySoindHitBrick</c>, <c>HapticHitBrick</c>) and is back at 0.5 s (<c>EndHitBrick</c>, once per
/// blow, on the hammer's clip only), the brick sinks one step at the strike; after the third blow the
/// hammer's head is put away. A phantom brick is a ghost at the brick's place with a child "Target"
/// tagged "ColisionDetect" along the line of sight from the ghost out to the presentation depth
/// (<see cref="AimTargets"/>), so the brick is taken where it is seen over its ghost; its clip "Miss"
/// is the ghost's answer to a brick let go elsewhere (<see cref="MissedLay"/>). A mark ("Mark"b) is a green patch on the bed with a child "Target" tagged "ColisionDetect"
/// standing over it where the trowel passes.
/// </para>
/// </summary>
internal static class WallBuilder
{
    public const float BlowLength = 0.5f;
    public const float StrikeTime = 0.3f;


    /// <summary>Where the pallet of bricks stands.</summary>
    public static Vector3 PilePosition(WallLayout wall) => new(wall.MaxX + 0.85f, 0, -0.35f);

    /// <summary>Builds the wall into the brick lists of <paramref name="bricks"/> (the bricks, their phantoms, poses, marks and landings, the courses' counts and swipe axes) and hands back each brick's hammer.</summary>
    public static GameObject[] Build(WallLayout wall, PaletteDescription palette, BrikController bricks)
    {
        var w = wall.Wall;
        var size = new Vector3(w.BrickLength, w.BrickHeight, w.BrickDepth);
        var brickMesh = MeshBuilder.RoundedBox(size, 0.014f, 2, "Brick");
        var brickColour = Color.FromHex(palette.Brick);
        var brickMaterial = Lit("Brick", brickColour, 0.12f);
        var mortar = Color.FromHex(palette.Mortar);
        var ghost = Ghost("PhantomBrick", Color.FromHex("#FFF3D6").WithAlpha(0.42f));
        var markMaterial = Ghost("Mark", MarkGreen.WithAlpha(0.55f));
        var markSize = new Vector3(w.BrickLength * 0.96f, 0.008f, w.BrickDepth * 0.9f);
        var markMesh = MeshBuilder.RoundedBox(markSize, 0.003f, 1, "Mark");
        var inkMaterial = Ghost("MarkInk", MarkShapes.InkColour);
        var markInk = MarkShapes.MarkInk(markSize, markSize.Y / 2f);
        var ghostInk = MarkShapes.GhostInk(size);
        // The palette the player chose, kept current on the shared materials.
        new GameObject("MarkColours").AddComponent(new ColourBlindLook { mark = markMaterial, ghost = ghost });
        var hammerParts = HammerParts();

        BuildFooting(wall, Color.FromHex(palette.Footing));
        var pile = BuildPallet(wall);

        int n = wall.BrickCount;
        var hammers = new GameObject[n];
        for (int b = 0; b < n; b++)
        {
            string id = b.ToString(CultureInfo.InvariantCulture);
            int k = wall.Course[b];

            // Taken from the top of the stack first.
            var brick = new GameObject("Brik" + id);
            brick.Transform.Position = PileSlot(wall, pile, n - 1 - b);
            var r = brick.AddComponent<MeshRenderer>();
            r.Mesh = brickMesh;
            r.Material = brickMaterial;
            var course = w.Courses[k].Colour is { } own ? Color.FromHex(own) : brickColour;
            r.Color = Vary(course, b + 11, palette.BrickVariation);
            Grip(brick, Vector3.Zero, size, enabled: false);
            brick.AddComponent<MissedLay>();
            Relay(brick, "Brick", Vector3.Zero, size * 0.85f);
            hammers[b] = BuildHammer(brick, wall, hammerParts);
            var dust = Burst("Dust", brick, new Vector3(0, w.BrickHeight / 2, 0), ParticleSprite.SoftDot, mortar, 8, playOnEnable: true);
            dust.StartSpeed = 0.7f;
            dust.SpreadAngle = 80;
            dust.Gravity = 2;
            dust.GameObject.SetActive(false);
            Player(brick, BlowClips(wall, b));
            // Bricks are dragged in the screen's plane at their presentation depth.
            brick.AddComponent(new DragObject { YseX = true, YseY = true });
            // The blow clips play on the hammer, so its receiver takes their events.
            hammers[b].AddComponent<AnimationController>();
            bricks.briks.Add(brick);

            var phantom = new GameObject("PhantomBrik" + id);
            phantom.Transform.Position = wall.PhantomPosition(b);
            var pr = phantom.AddComponent<MeshRenderer>();
            pr.Mesh = brickMesh;
            pr.Material = ghost;
            pr.CastShadows = false;
            // Shaped by AimTargets once the camera's views are known.
            Trigger("Target", phantom, "ColisionDetect", Vector3.Zero, Vector3.One * 0.01f);
            Player(phantom, MissClip(ghost.Color));
            MarkShapes.Attach(phantom, ghostInk, inkMaterial);
            phantom.SetActive(false);
            bricks.phantombriks.Add(phantom);

            // Placed by PlaceOffers once the camera's views are known.
            bricks.positionsBriks.Add(Empty("PositionBrik" + id, wall.RoughPresentPosition(b), PresentRotation(b)));

            var mark = new GameObject("Mark" + id);
            mark.Transform.Position = wall.LandingPosition(b) + new Vector3(0, 0.004f, 0);
            var mr = mark.AddComponent<MeshRenderer>();
            mr.Mesh = markMesh;
            mr.Material = markMaterial;
            mr.CastShadows = false;
            float over = wall.TrowelY(k) - wall.BaseY(k);
            Trigger("Target", mark, "ColisionDetect", new Vector3(0, over, 0), new Vector3(w.BrickLength * 0.7f, 0.5f, w.BrickDepth + 0.5f));
            MarkShapes.Attach(mark, markInk, inkMaterial);
            mark.SetActive(false);
            bricks.phantomMasterok.Add(mark);

            bricks.dropedCementPosition.Add(Empty("CementPosition" + id, wall.LandingPosition(b)));
        }
        foreach (var c in w.Courses) bricks.countBrickAndCementForStep.Add(c.Bricks);
        bricks.LookX.AddRange(wall.LookX);
        return hammers;
    }

    /// <summary>
    /// Shapes each ghost's target to what the player sees from where the camera stands while that
    /// brick is laid (<paramref name="eyeOfCourse"/>: the camera's place for a course): a slim bar along
    /// the line of sight from the ghost's middle out past the plane the brick is dragged in. The
    /// dragged brick's relay meets it exactly when the relay, as drawn, covers the middle of the ghost
    /// as drawn — wherever the camera stands, on every screen shape, whatever the brick's depth.
    /// </summary>
    public static void AimTargets(List<GameObject> phantoms, WallLayout wall, Func<int, Vector3> eyeOfCourse)
    {
        var w = wall.Wall;
        float thickness = w.BrickHeight * TargetThickness;
        for (int b = 0; b < phantoms.Count; b++)
        {
            var ghostAt = wall.PhantomPosition(b);
            var toEye = Vector3.Normalize(eyeOfCourse(wall.Course[b]) - ghostAt);
            // The brick moves in the upright plane of its presentation pose (its z is kept while dragged).
            float planeZ = wall.PresentZ;
            float beyond = toEye.Z < -0.05f ? (planeZ - DragPlaneMargin - ghostAt.Z) / toEye.Z : 2f;
            var target = phantoms[b].GetChild(0);
            target.Transform.Rotation = Turn(Vector3.UnitZ, toEye);
            target.Transform.Position = ghostAt + toEye * (beyond / 2);
            var box = target.GetComponent<Brickwork.Engine.Collision.BoxCollider>()!;
            box.Center = Vector3.Zero;
            box.Size = new Vector3(thickness, thickness, beyond);
        }
    }

    /// <summary>Puts each brick's presentation pose where its course's laying view hands it out (<see cref="WallLayout.PresentPosition"/>).</summary>
    public static void PlaceOffers(List<GameObject> positions, Vector3[] offers)
    {
        for (int b = 0; b < positions.Count; b++) positions[b].Transform.Position = offers[b];
    }

    /// <summary>The target bar's thickness, in brick heights: a brick is taken a hair before its relay's edge reaches the ghost's middle.</summary>
    public const float TargetThickness = 0.1f;

    /// <summary>How far past the drag plane the target reaches toward the camera (the relay is thicker than that plane).</summary>
    private const float DragPlaneMargin = 0.35f;

    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>The ghost's answer to a brick let go away from it: it swells and flushes twice.</summary>
    public const string MissClipName = "Miss";

    private static AnimationClip MissClip(Color ghost)
    {
        var flush = Color.FromHex("#FF7A4D").WithAlpha(0.8f);
        // Evenly, so the target bar along the line of sight keeps its line.
        var big = new Vector3(1.14f, 1.14f, 1.14f);
        return new AnimationClip(MissClipName, 0.7f)
            .Scale("", KeyEasing.EaseInOut, (0f, Vector3.One), (0.17f, big), (0.35f, Vector3.One), (0.52f, big), (0.7f, Vector3.One))
            .Color("", KeyEasing.EaseInOut, (0f, ghost), (0.17f, flush), (0.35f, ghost), (0.52f, flush), (0.7f, ghost));
    }

    /// <summary>How brick <paramref name="b"/> is turned where it is handed out: tipped toward the eye, every other one turned the other way.</summary>
    public static Quaternion PresentRotation(int b) => Yaw((b % 2 == 0 ? 1 : -1) * 7) * AxisAngle(Vector3.UnitX, -10);

    private static void BuildFooting(WallLayout wall, Color colour)
    {
        var w = wall.Wall;
        var footing = new GameObject("Footing");
        float length = wall.MaxX - wall.MinX + 0.3f;
        footing.Transform.Position = new Vector3((wall.MinX + wall.MaxX) / 2, WallLayout.FootingTop / 2, 0);
        var r = footing.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(new Vector3(length, WallLayout.FootingTop, w.BrickDepth + 0.16f), 0.02f, 2, "Footing");
        r.Material = Lit("Footing", colour, 0.1f);
    }

    private static GameObject BuildPallet(WallLayout wall)
    {
        var pallet = new GameObject("Pallet");
        pallet.Transform.Position = PilePosition(wall);
        var wood = Lit("Pallet", Pallet, 0.1f);
        var board = MeshBuilder.RoundedBox(new Vector3(0.62f, 0.025f, 0.11f), 0.008f, 1);
        for (int i = 0; i < 5; i++) Solid("Board" + i, pallet, board, wood, new Vector3(0, 0.07f, -0.3f + i * 0.15f));
        var block = MeshBuilder.RoundedBox(new Vector3(0.1f, 0.06f, 0.1f), 0.008f, 1);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                Solid("Block" + i + j, pallet, block, wood, new Vector3(-0.26f + i * 0.26f, 0.03f, -0.28f + j * 0.28f));
        return pallet;
    }

    // Three bricks a layer, side by side across the pallet, layer on layer.
    private static Vector3 PileSlot(WallLayout wall, GameObject pallet, int slot)
    {
        var w = wall.Wall;
        int layer = slot / 3, col = slot % 3;
        return pallet.Transform.Position + new Vector3(0, 0.0825f + w.BrickHeight / 2 + layer * (w.BrickHeight + 0.004f), (col - 1) * (w.BrickDepth + 0.012f));
    }

    private sealed record HammerKit(Mesh Head, Mesh Handle, Material Rubber, Material Wood);

    private static HammerKit HammerParts() => new(
        MeshBuilder.Cylinder(0.045f, 0.14f, 16, true, "MalletHead"),
        MeshBuilder.Cylinder(0.014f, 0.3f, 10, true, "MalletHandle"),
        Lit("Rubber", Rubber, 0.35f),
        Lit("MalletHandle", Wood, 0.2f));

    // The mallet pivots at its grip; with no turn its head lies flat on the brick's top.
    private static GameObject BuildHammer(GameObject brick, WallLayout wall, HammerKit kit)
    {
        var h = new GameObject("Hammer", brick);
        float top = wall.Wall.BrickHeight / 2;
        h.Transform.LocalPosition = new Vector3(0.3f, top + 0.045f, -0.06f);
        h.Transform.LocalRotation = Raised;
        var model = new GameObject("Model", h);
        Solid("Handle", model, kit.Handle, kit.Wood, new Vector3(-0.15f, 0, 0), AxisAngle(Vector3.UnitZ, 90));
        Solid("Head", model, kit.Head, kit.Rubber, new Vector3(-0.3f, 0, 0), AxisAngle(Vector3.UnitX, 90));
        h.SetActive(false);
        Player(h, HammerClips());
        return h;
    }

    private static readonly Quaternion Raised = AxisAngle(Vector3.UnitZ, -38);
    private static readonly Quaternion WoundUp = AxisAngle(Vector3.UnitZ, -62);
    private static readonly Quaternion Struck = AxisAngle(Vector3.UnitZ, 1);

    private static AnimationClip[] HammerClips()
    {
        var clips = new AnimationClip[3];
        for (int n = 0; n < 3; n++)
        {
            var c = new AnimationClip("HitBrick" + n.ToString(CultureInfo.InvariantCulture), BlowLength)
                .Rotation("", (0f, Raised, KeyEasing.EaseInOut), (0.17f, WoundUp), (StrikeTime, Struck, KeyEasing.EaseInOut), (BlowLength, Raised))
                .Event(StrikeTime, "PlaySoindHitBrick")
                .Event(StrikeTime, "HapticHitBrick")
                .Event(BlowLength, "EndHitBrick");
            // The last blow puts the mallet away (its object stays active: nothing hides hammers).
            c.Active("Model", n < 2 ? [(0f, true)] : [(0f, true), (BlowLength, false)]);
            clips[n] = c;
        }
        return clips;
    }

    private static AnimationClip[] BlowClips(WallLayout wall, int b)
    {
        var clips = new AnimationClip[3];
        var top = wall.PhantomPosition(b);
        var step = new Vector3(0, WallLayout.BlowStep, 0);
        for (int n = 0; n < 3; n++)
        {
            var from = top - step * n;
            var to = from - step;
            clips[n] = new AnimationClip("Move" + n.ToString(CultureInfo.InvariantCulture), BlowLength)
                .Position("", (0f, from), (StrikeTime, from, KeyEasing.EaseInOut), (StrikeTime + 0.05f, to - step * 0.4f, KeyEasing.EaseInOut), (StrikeTime + 0.12f, to))
                .Active("Dust", (0f, false), (StrikeTime, true));
        }
        return clips;
    }
}
