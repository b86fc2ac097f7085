/*
 * Builds the foundation once, then for each brick place creates the real brick, its ghost, its
 * presentation pose, its trowel mark and its mortar pose. Results go into the controller's lists
 * in the same pass, so index b means the same brick in each per-brick list, while the course
 * counts are added afterwards, one per course. Contact is wired through tagged trigger boxes, and
 * the hammer and brick body get three matching clips each, one per blow.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using static Brickwork.Game.Content.StageKit;

namespace Brickwork.Game.Content;

/// <summary>
/// The wall and everything per brick: the foundation, the bricks (in a pile beside the wall) with
/// their relays, hammers and blow clips, the phantom bricks with their target triggers, the
/// presentation poses, the trowel marks with their triggers and the landing poses of the strips.
/// </summary>
internal static class WallBuilder
{
    public const float HitLength = 0.42f;
    /// <summary>
    /// Shared by the hammer and brick clips, so the brick reaches its lower height as the hammer
    /// lands. It must stay between 0 and HitLength, where the hammer's other keys lie.
    /// </summary>
    public const float HitMoment = 0.2f;

    public static void Build(WallLayout wall, BrikController bricks, StageValues values)
    {
        var size = wall.BrickSize;
        Solid("Foundation", null, MeshBuilder.Box(V(wall.Width + 0.5f, WallLayout.Foundation, size.Z + 0.2f)), Color.FromHex("#8C8C86"), V(0, WallLayout.Foundation / 2f, 0));

        var brickMesh = MeshBuilder.RoundedBox(size, 0.015f);
        // One percent larger than the brick, so the faces of the two do not coincide when they
        // share a position.
        var ghostMesh = MeshBuilder.Box(size * 1.01f);
        var markMesh = MeshBuilder.Box(V(size.X * 0.85f, 0.008f, size.Z * 0.8f));
        var hammerHead = MeshBuilder.Box(V(0.08f, 0.08f, 0.16f));
        var hammerHandle = MeshBuilder.Box(V(0.32f, 0.025f, 0.03f));
        var pile = new Vector3(wall.Width / 2f + 0.75f, 0f, -0.75f);

        for (int b = 0; b < wall.Places.Length; b++)
        {
            var place = wall.Places[b];
            int k = wall.CourseOf[b];

            // The brick waits in the pile; its collider wakes when it is handed out.
            var brick = Empty("Brick" + b, null, pile + V((b % 2) * 0.05f, size.Y / 2f + b * (size.Y + 0.005f), 0));
            // The yaw cycles through 90, 94 and 98 degrees, and the position above alternates by
            // 0.05 in x, so the pile looks uneven but is the same on each build.
            brick.Transform.Rotation = MathX.Euler(0, 90 + (b % 3) * 4f, 0);
            Box(brick, size, enabled: false);
            brick.AddComponent(new DragObject { YseX = true, YseZ = true });

            var relay = Empty("Relay", brick, Vector3.Zero);
            relay.Tag = "Brick";
            Box(relay, size * 0.5f, trigger: true);
            var relayDetect = relay.AddComponent<CollisionDetect>();
            // The controller is looked up when the contact happens, not while the wall is being
            // built.
            relayDetect.eventEnd.AddListener(() => BrikController.mc_this.MoveMasterokInPhantomMasterok());

            var hammer = Empty("Hammer", brick, V(size.X * 0.5f + 0.12f, size.Y * 0.5f + 0.02f, 0));
            Solid("Handle", hammer, hammerHandle, Wood, V(-0.16f, 0, 0));
            Solid("Head", hammer, hammerHead, Color.FromHex("#4A4F57"), V(-0.33f, 0.02f, 0));
            hammer.AddComponent<AnimationController>();
            var raised = MathX.Euler(0, 0, -55);
            var struck = MathX.Euler(0, 0, 4);
            var hits = new AnimationClip[3];
            for (int n = 0; n < 3; n++)
            {
                // Swings from raised to struck by 0.2 s and back by 0.42 s. Sound and haptic fire
                // at the strike, and the end event only once the hammer is up again.
                hits[n] = new AnimationClip("HitBrick" + n, HitLength)
                    .Rotation("", K(0f, raised), new Key<Quaternion>(HitMoment, struck, KeyEasing.EaseInOut), new Key<Quaternion>(HitLength, raised, KeyEasing.EaseInOut))
                    .Event(HitMoment, "PlaySoindHitBrick")
                    .Event(HitMoment, "HapticHitBrick")
                    .Event(HitLength, "EndHitBrick");
            }
            Player(hammer, hits);
            // Matches the first key of the clips, so the hammer does not jump when a blow starts.
            hammer.Transform.LocalRotation = raised;
            hammer.SetActive(false);

            // Fresh mortar holds the brick a little high; each blow beds it down.
            var body = Solid("Body", brick, brickMesh, BrickRed, V(0, 0.024f, 0));
            var moves = new AnimationClip[3];
            for (int n = 0; n < 3; n++)
            {
                // Each clip starts where the previous one ended: 0.024 to 0.016, then 0.008, then
                // 0, so the third blow leaves the body exactly on the brick's origin. Changing the
                // number of blows or the step means changing the starting height too.
                moves[n] = new AnimationClip("Move" + n, HitLength)
                    .Position("Body", K(0f, V(0, 0.024f - 0.008f * n, 0)), K(HitMoment, V(0, 0.024f - 0.008f * (n + 1), 0)));
            }
            Player(brick, moves);
            _ = body;
            bricks.briks.Add(brick);

            var ghost = Solid("PhantomBrick" + b, null, ghostMesh, GhostBrick, place, MaterialMode.Ghost);
            var target = Empty("Target", ghost, Vector3.Zero);
            target.Tag = "ColisionDetect";
            Box(target, size * 0.6f, trigger: true);
            bricks.phantombriks.Add(ghost);

            // Same height as the brick's place but 0.75 toward −z, in front of the wall's line.
            var pose = Empty("BrickPose" + b, null, place + V(0, 0, -0.75f));
            pose.Transform.Rotation = MathX.Euler(0, 12, 0);
            bricks.positionsBriks.Add(pose);

            var bed = wall.BedOf(k);
            var mark = Solid("Mark" + b, null, markMesh, MarkGreen, V(place.X, bed + 0.006f, 0), MaterialMode.Ghost);
            var trigger = Empty("Trigger", mark, Vector3.Zero);
            trigger.Tag = "ColisionDetect";
            // Much taller than the mark: it reaches 0.6 above and below it, so the trowel's relay,
            // carried about 0.2 above the bed, can meet it without being lowered.
            Box(trigger, V(size.X * 0.5f, 1.2f, size.Z * 0.9f), trigger: true);
            mark.SetActive(false);
            bricks.phantomMasterok.Add(mark);

            // Half a joint above the bed, the middle of the mortar layer's thickness.
            bricks.dropedCementPosition.Add(Empty("CementPose" + b, null, V(place.X, bed + wall.Wall.Joint / 2f, 0)));
            bricks.LookX.Add(wall.Wall.LookXOf(b));
        }
        // Indexed by course, bottom first, unlike the per-brick lists filled above.
        for (int k = 0; k < wall.Courses; k++) bricks.countBrickAndCementForStep.Add(wall.Wall.Courses[k]);
        bricks.moveObj = values.MoveObj;
    }
}
