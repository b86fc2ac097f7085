using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Mortar;

/// <summary>The bonus yard played with a pointer that aims at what is drawn: taking pieces out, and how each yard ends.</summary>
public class BonusYardTests
{
    private static float Reach(GameObject piece) => new Vector2(piece.Transform.Position.X, piece.Transform.Position.Z).Length();

    // Pressed anywhere on its top, also its inner half, a piece follows the push out through a gap.
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(5, -0.08f)]
    [InlineData(5, 0.08f)]
    [InlineData(1, -0.08f)]
    [InlineData(9, 0.05f)]
    [InlineData(2, 0f)] // on the inner ring
    public void APressOnAPiece_AndAPushOut_TakesItOutThroughAGap(int index, float grab)
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(index);
        rig.Player.PushOut(piece, grab);
        Assert.True(Reach(piece) > BonusSceneBuilder.WallRadius + 0.5f, $"the piece stopped {Reach(piece):0.00} from the middle");
        Assert.Equal(8, rig.Main.countTouchWall);
        Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, rig.Hud.Out);
    }

    // Swept across sideways, slowly or in one quick stroke that skips over it between two frames,
    // the piece is picked and goes on with the sweep (sideways is away from the middle too).
    [Theory]
    [InlineData(30)]
    [InlineData(1)]
    public void ASweepAcrossAPiece_PicksIt_AndCarriesItOnWithTheSweep(int frames)
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(5);
        var start = piece.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(start.X, 0f, start.Z));
        var side = new Vector3(dir.Z, 0f, -dir.X);
        rig.Player.SweepAcross(piece, 0.45f, frames);
        Assert.Contains(piece, rig.Main.selectTransforms);
        var taken = piece.Transform.Position;
        rig.Host.MoveTo(rig.Floor(start + side * 0.6f));
        rig.Host.Frame();
        Assert.Contains(piece, rig.Main.selectTransforms);
        float along = Vector3.Dot(piece.Transform.Position - taken, side);
        Assert.InRange(along, 0.14f, 0.16f);
        Assert.True(Reach(piece) > Reach(rig.Piece(5)) - 1e-4f && Reach(piece) > 0.9f);
        Assert.Equal(start.Y, piece.Transform.Position.Y, 5);
    }

    // One stroke from the floor inside, through a piece and on out through its gap, with a pause on
    // the way (a hand stops for a moment; a still pointer keeps what it carries).
    [Fact]
    public void ASweepThroughAPiece_OnTheWayOut_CarriesItOut_PauseOrNot()
    {
        using var rig = new BonusRig();
        var piece = rig.Piece(5);
        var gap = rig.Player.GapNear(piece.Transform.Position);
        rig.Player.SweepThrough(piece, 0.3f, gap * 0.85f);
        Assert.Contains(piece, rig.Main.selectTransforms);
        rig.Host.RunFrames(10);
        rig.Player.Carry(piece, gap, gap * 1.45f);
        rig.Host.Release();
        rig.Host.Frame();
        Assert.True(Reach(piece) > BonusSceneBuilder.WallRadius + 0.5f, $"the piece stopped {Reach(piece):0.00} from the middle");
        Assert.Equal(8, rig.Main.countTouchWall);
        Assert.Equal(1, rig.Hud.Out);
    }

    // Three out and the other seven spent against walls: nothing can move, and the yard says so
    // before and after it starts again. Two out and eight spent: the eighth touch starts it at once.
    [Theory]
    [InlineData(new[] { 5, 9, 1 }, new[] { 3, 7, 0, 2, 4, 6, 8 }, TextKeys.BonusStuck)]
    [InlineData(new[] { 5, 9 }, new[] { 1, 3, 7, 0, 2, 4, 6, 8 }, TextKeys.BonusTouches)]
    public void AYardWhereNoPieceCanMove_SaysWhy_AndStartsAgain(int[] outs, int[] spent, string whyKey)
    {
        string why = ShippedTexts.Default(whyKey);
        using var rig = new BonusRig();
        var home = rig.Piece(0).Transform.Position;
        var first = rig.Main;
        var notice = rig.Host.World.Find("Notice")!;
        foreach (int i in outs) rig.Player.PushOut(rig.Piece(i));
        Assert.Equal(outs.Length, rig.Hud.Out);
        for (int k = 0; k < spent.Length; k++)
        {
            Assert.False(notice.ActiveSelf);
            rig.Player.PushIntoWall(rig.Piece(spent[k]));
            if (k < 7) Assert.Equal(7 - k, first.countTouchWall);
        }
        if (spent.Length < 8)
        {
            // The stuck yard stays in view a moment with the reason on it, the spent pieces darkened.
            Assert.Same(first, rig.Main);
            Assert.Equal(spent.Length, rig.Hud.Spent);
            Assert.True(rig.Hud.Ended);
            Assert.True(notice.ActiveInHierarchy);
            Assert.Equal(why, notice.GetComponentInChildren<Text>()!.Value);
            Assert.True(rig.Piece(spent[0]).GetComponent<MeshRenderer>()!.HasColorOverride);
            Assert.False(rig.Piece(outs[0]).GetComponent<MeshRenderer>()!.HasColorOverride);
            rig.Host.RunSeconds(BonusHud.EndSeconds - 0.2f);
            Assert.Same(first, rig.Main);
            rig.Host.RunSeconds(0.4f);
        }
        rig.Host.RunFrames(2);
        Assert.NotSame(first, rig.Main);
        Assert.Equal(8, rig.Main.countTouchWall);
        Assert.Equal(home, rig.Piece(0).Transform.Position);
        Assert.Equal(0, rig.Hud.Out);
        Assert.False(rig.Piece(spent[0]).GetComponent<MeshRenderer>()!.HasColorOverride);
        notice = rig.Host.World.Find("Notice")!;
        Assert.True(notice.ActiveInHierarchy, "the new yard does not say why it began");
        Assert.Equal(why, notice.GetComponentInChildren<Text>()!.Value);
        rig.Host.RunSeconds(BonusHud.NoteSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);

        // The new yard plays as the first did.
        rig.Player.PushOut(rig.Piece(5));
        Assert.Equal(1, rig.Hud.Out);
    }

    [Fact]
    public void EveryPieceOut_IsCelebrated_PaysCoins_AndANewYardFollows()
    {
        using var rig = new BonusRig();
        Prefs.SetInt(PrefKeys.CoinCount, 40);
        var haptics = (Haptics)rig.Host.World.Services.Haptics;
        var first = rig.Main;
        var confetti = rig.Host.World.Find("YardConfetti")!.GetComponent<ParticleEffect>()!;
        // The outer ring first, so that no push sweeps over a piece still to go.
        foreach (int i in new[] { 1, 3, 5, 7, 9, 0, 2, 4, 6, 8 })
        {
            Assert.False(rig.Hud.Ended);
            rig.Player.PushOut(rig.Piece(i));
        }
        Assert.Equal(10, rig.Hud.Out);
        Assert.Equal(8, first.countTouchWall);
        Assert.True(rig.Hud.Ended);
        Assert.True(confetti.IsPlaying);
        Assert.Equal(1, haptics.CountOf(HapticPulse.Success));
        Assert.Equal(40 + BonusHud.Coins, Prefs.GetInt(PrefKeys.CoinCount, 0));
        Assert.Equal(BonusHud.Coins, Prefs.GetInt(PrefKeys.CoinsEarned, 0));
        var notice = rig.Host.World.Find("Notice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("Yard swept! +5 coins", notice.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(ShippedTexts.Default(TextKeys.BonusDone), rig.Host.World.Find("Help")!.GetComponentInChildren<Text>()!.Value);

        rig.Host.RunSeconds(BonusHud.EndSeconds + 0.1f);
        Assert.NotSame(first, rig.Main);
        Assert.Equal(0, rig.Hud.Out);
        Assert.False(rig.Hud.Ended);
        Assert.Equal(ShippedTexts.Default(TextKeys.BonusNewYard), rig.Host.World.Find("Notice")!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(40 + BonusHud.Coins, Prefs.GetInt(PrefKeys.CoinCount, 0)); // paid once
    }

    // The first visit's hand comes down on a piece where it is drawn, presses and pushes it out
    // toward its gap; the first press puts it away for good.
    [Fact]
    public void TheFirstVisit_ShowsTheGestureOnAPiece_UntilTheFirstPress_AndNeverAgain()
    {
        using var rig = new BonusRig();
        var gesture = rig.Host.World.Find("Gesture")!;
        Assert.True(gesture.ActiveInHierarchy);
        var hand = rig.Host.World.Find("Hand")!.GetComponent<UiRect>()!;
        Assert.Equal(Brickwork.Game.Content.Art.SpriteNames.Hand, hand.GetComponent<Image>()!.Sprite!.Name);
        var piece = rig.Host.ScreenOf(rig.Piece(BonusSceneBuilder.GesturePiece).Transform.Position with { Y = 0f });
        var middle = rig.Host.ScreenOf(Vector3.Zero);
        float nearest = float.MaxValue, farthest = 0f;
        for (int i = 0; i < (int)(BonusGesture.Cycle * 60); i++)
        {
            rig.Host.Frame();
            var tip = hand.ScreenPivot;
            nearest = MathF.Min(nearest, Vector2.Distance(tip, piece));
            farthest = MathF.Max(farthest, Vector2.Distance(tip, middle));
        }
        Assert.True(nearest < 3f, $"the fingertip came no nearer than {nearest:0} px to the piece");
        float wall = Vector2.Distance(rig.Host.ScreenOf(rig.Wall(0).Transform.Position with { Y = 0f }), middle);
        Assert.True(farthest > wall * 1.2f, "the hand never pushed out past the walls");

        rig.Host.Press(rig.Floor(new Vector3(0f, 0f, 2.6f)));
        rig.Host.Frame();
        rig.Host.Release();
        rig.Host.Frame();
        Assert.False(gesture.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorBonus, 0));
        rig.Host.World.LoadScene(BonusSceneBuilder.SceneName);
        rig.Host.RunFrames(2);
        Assert.False(rig.Host.World.Find("Gesture")!.ActiveSelf);
    }
}
