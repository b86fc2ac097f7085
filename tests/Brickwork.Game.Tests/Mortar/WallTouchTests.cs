/*
 * Drives the bonus scene through a BonusRig and checks the two-slot selection, the count of wall
 * touches left and the scene reload at zero. Some tests call SelectTransform and TouchWall
 * directly to pin the slot rules; others press, move and release the pointer, or place a piece on
 * a wall, and let Host.Frame turn that into picks, movement and contacts. Pointer and collision
 * results show only after a frame has run, so the asserts follow a Frame or RunFrames call. The
 * two halves meet in Main, which holds both selectTransforms and countTouchWall.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Mortar;

/// <summary>Wall touch selection in the bonus scene, driven by the pointer where a player acts.</summary>
public class WallTouchTests
{
    [Fact]
    public void ANewController_AllowsEightWallTouches()
    {
        using var rig = new BonusRig();
        // Eight is the starting point for the other counts here: one touch leaves 7, three leave
        // 5, and the eighth reaches 0.
        Assert.Equal(8, rig.Main.countTouchWall);
        Assert.Equal(2, rig.Main.selectTransforms.Length);
    }

    [Fact]
    public void ThePick_KeepsTheTwoNewest_AndOnePieceMayFillBothSlots()
    {
        using var rig = new BonusRig();
        GameObject a = rig.Piece(0), b = rig.Piece(1), c = rig.Piece(2);
        rig.Main.SelectTransform(a);
        Assert.Equal(new[] { a, null }, rig.Main.selectTransforms);
        rig.Main.SelectTransform(b);
        rig.Main.SelectTransform(c);
        // With both slots full, a new pick moves slot 1 down to slot 0 and takes slot 1, so [a, b]
        // becomes [b, c] and the oldest pick drops out.
        Assert.Equal(new[] { b, c }, rig.Main.selectTransforms);
        // A repeated pick is shifted in like a new one, so [b, c] becomes [c, c] and b is lost.
        rig.Main.SelectTransform(c);
        Assert.Equal(new[] { c, c }, rig.Main.selectTransforms);
    }

    [Fact]
    public void SweepingOverThreePieces_WithTheRayOnNothing_KeepsTheLastTwo_AndMovesNone()
    {
        using var rig = new BonusRig();
        rig.Main.mask = 0; // the pointer ray finds nothing to push towards
        var pieces = new[] { rig.Piece(0), rig.Piece(2), rig.Piece(4) };
        var before = Array.ConvertAll(pieces, p => p.Transform.Position);

        // Hovering without a press picks nothing.
        rig.Host.MoveTo(rig.Host.ScreenOf(pieces[0].Transform.Position));
        rig.Host.Frame();
        Assert.Equal(new GameObject?[] { null, null }, rig.Main.selectTransforms);

        // The button goes down here and stays down for the sweep, which is what lets the moves
        // below pick pieces.
        rig.Host.Press(rig.Floor(new Vector3(0f, 0f, 2.6f)));
        rig.Host.Frame();
        // One frame for each move puts the pointer over each piece in turn. Picking 0, 2 and 4 in
        // that order leaves 2 and 4 in the slots.
        foreach (var p in pieces)
        {
            rig.Host.MoveTo(rig.Host.ScreenOf(p.Transform.Position));
            rig.Host.Frame();
        }
        Assert.Equal(new[] { pieces[1], pieces[2] }, rig.Main.selectTransforms);
        Assert.Equal(before, Array.ConvertAll(pieces, p => p.Transform.Position));

        rig.Host.Release();
        rig.Host.Frame();
        // Letting go empties both slots on the next frame, so no pick carries over to a later
        // press.
        Assert.Equal(new GameObject?[] { null, null }, rig.Main.selectTransforms);
    }

    // A piece keeps the spot it was taken by: taken with the pointer 0.15 beyond its centre, it
    // stays put that frame, then moves as the pointer moves; held still it stays picked; the first
    // frame the pointer comes back in (however little) drops it where it is.
    [Theory]
    [InlineData(1.2f)]
    [InlineData(1.299f)]
    public void APickedPiece_MovesWithThePointerOutward_FromWhereItWasTaken_AndDropsAtTheFirstInwardStep(float last)
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(1); // on the outer ring, 0.9 from the middle
        var start = piece.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(start.X, 0f, start.Z));
        // The piece is 0.9 from the middle and the press 1.05, which sets the 0.15 offset kept
        // during the drag.
        rig.Host.Press(rig.Floor(dir * 1.05f));
        rig.Main.SelectTransform(piece);
        rig.Host.Frame();
        Assert.Equal(start, piece.Transform.Position);
        Assert.Contains(piece, rig.Main.selectTransforms);

        rig.Host.MoveTo(rig.Floor(dir * 1.3f));
        rig.Host.Frame();
        var moved = piece.Transform.Position;
        Assert.Equal(start.Y, moved.Y, 5);
        // The pointer is now at 1.3, and 1.3 less the 0.15 offset puts the piece at 1.15 from the
        // middle, not under the pointer.
        Assert.Equal(1.15f, new Vector2(moved.X, moved.Z).Length(), 2);
        // The distance is taken in three dimensions from the world origin, so it includes the
        // piece's height, unlike the flat 1.15 above.
        Assert.Equal(rig.Main.distance, Vector3.Distance(Vector3.Zero, moved), 3);
        rig.Host.RunFrames(3); // held still
        Assert.Contains(piece, rig.Main.selectTransforms);
        Assert.Equal(moved, piece.Transform.Position);

        // Both test values lie inside the 1.3 reached before: 1.2 is a clear step back and 1.299
        // one of a thousandth, and either must end the pick.
        rig.Host.MoveTo(rig.Floor(dir * last));
        rig.Host.Frame();
        Assert.Equal(moved, piece.Transform.Position);
        Assert.DoesNotContain(piece, rig.Main.selectTransforms);
        rig.Host.MoveTo(rig.Floor(dir * 1.5f)); // no longer picked: it stays
        rig.Host.Frame();
        Assert.Equal(moved, piece.Transform.Position);
    }

    [Fact]
    public void APlayer_SweepsAPieceOutThroughAGap_WithoutTouchingAWall()
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(5); // an outer piece, in front of the gap at 180 degrees
        var at = piece.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(at.X, 0f, at.Z));
        // A flat vector at right angles to dir: (dir.X, dir.Z) and (dir.Z, -dir.X) have a dot
        // product of zero. Moving along it crosses the piece sideways without going outward.
        var side = new Vector3(dir.Z, 0f, -dir.X);
        // Across towards the piece from one side until it jumps under the pointer, then straight out.
        rig.Host.Press(rig.Floor(at + side * 0.4f));
        rig.Host.Frame();
        var pointer = at;
        // The sideways offset shrinks from 0.36 to 0 in ten steps. Stopping at the first pick
        // matters, because pointer then holds the spot the piece was taken by and the outward path
        // starts there.
        for (int i = 1; i <= 10 && !rig.Main.selectTransforms.Contains(piece); i++)
        {
            pointer = at + side * (0.4f * (1f - i / 10f));
            rig.Host.MoveTo(rig.Floor(pointer));
            rig.Host.Frame();
        }
        Assert.Contains(piece, rig.Main.selectTransforms);
        // Forty small steps run steadily outward to 2.9. A step back inward would drop the piece,
        // and one big jump would not show that the path through the gap is free.
        for (int i = 1; i <= 40; i++)
        {
            rig.Host.MoveTo(rig.Floor(Vector3.Lerp(pointer, dir * 2.9f, i / 40f)));
            rig.Host.Frame();
        }
        rig.Host.Release();
        rig.Host.Frame();
        var p = piece.Transform.Position;
        Assert.True(new Vector2(p.X, p.Z).Length() > BonusSceneBuilder.WallRadius + 0.5f, $"the piece stopped at {p}");
        Assert.Equal(8, rig.Main.countTouchWall);
        // The HUD must count the piece as out, while the wall count above stays at its full 8.
        Assert.Equal(1, rig.Host.World.Find("Canvas")!.GetComponent<BonusHud>()!.Out);
    }

    [Fact]
    public void AWallTouch_ShiftsTheSecondSlotDown_OrJustEmptiesIt()
    {
        using var rig = new BonusRig();
        GameObject a = rig.Piece(0), b = rig.Piece(1), c = rig.Piece(2);
        rig.Main.SelectTransform(a);
        rig.Main.SelectTransform(b);
        // Slot 0 holds the touching piece, so b moves down from slot 1 and slot 1 is emptied: [a,
        // b] becomes [b, null].
        rig.Main.TouchWall(a);
        Assert.Equal(new[] { b, null }, rig.Main.selectTransforms);

        rig.Main.SelectTransform(c);
        rig.Main.TouchWall(a); // in neither slot: slot 1 still empties
        Assert.Equal(new[] { b, null }, rig.Main.selectTransforms);

        rig.Main.SelectTransform(c);
        rig.Main.TouchWall(c);
        Assert.Equal(new[] { b, null }, rig.Main.selectTransforms);
        // Three calls took 8 down to 5, so a touch is counted even when its piece is in neither
        // slot.
        Assert.Equal(5, rig.Main.countTouchWall);
    }

    [Fact]
    public void APieceBumpingIntoAWall_ReportsOnce_AndItsColliderGoesOff()
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(1);
        var wall = rig.Wall(0);
        rig.Main.SelectTransform(piece);
        // Setting the position skips the drag, so the contact comes from the overlap found in the
        // next frame.
        piece.Transform.Position = wall.Transform.Position;
        rig.Host.Frame();
        Assert.Equal(7, rig.Main.countTouchWall);
        Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.DoesNotContain(piece, rig.Main.selectTransforms);

        // Out and in again: a piece without its collider makes no more contacts.
        piece.Transform.Position = Vector3.Zero;
        rig.Host.Frame();
        piece.Transform.Position = wall.Transform.Position;
        rig.Host.Frame();
        Assert.Equal(7, rig.Main.countTouchWall);

        // Pieces touching each other or the floor are no walls.
        rig.Piece(2).Transform.Position = rig.Piece(3).Transform.Position;
        rig.Host.Frame();
        Assert.Equal(7, rig.Main.countTouchWall);
    }

    [Fact]
    public void TheEighthWallTouch_LoadsTheSceneAgain_WithEightTouchesAndThePiecesBack()
    {
        using var rig = new BonusRig();
        // The reload makes a new Main, so the old one is kept here to read its final count and to
        // tell the two apart.
        var first = rig.Main;
        var home = rig.Piece(0).Transform.Position;
        // A different piece goes to each wall because a piece loses its collider on its first
        // contact and could not be counted twice. Seven touches leave 1, with no load pending yet.
        for (int i = 0; i < 7; i++)
        {
            rig.Piece(i).Transform.Position = rig.Wall(i).Transform.Position;
            rig.Host.Frame();
        }
        Assert.Equal(1, first.countTouchWall);
        Assert.Null(rig.Host.World.PendingSceneName);

        rig.Piece(7).Transform.Position = rig.Wall(7).Transform.Position;
        rig.Host.Frame();
        Assert.Equal(0, first.countTouchWall);
        Assert.Equal(BonusSceneBuilder.SceneName, rig.Host.World.PendingSceneName);
        // The load is only pending after the eighth touch. It takes effect in later frames, after
        // which rig.Main gives the new scene's object.
        rig.Host.RunFrames(2);
        Assert.NotSame(first, rig.Main);
        Assert.Equal(8, rig.Main.countTouchWall);
        Assert.Equal(home, rig.Piece(0).Transform.Position);
        Assert.Equal(BonusSceneBuilder.SceneName, rig.Host.World.ActiveSceneName);
    }
}
