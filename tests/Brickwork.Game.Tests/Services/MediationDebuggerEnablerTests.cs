/*
 * Exercises the hidden control that opens the ad debugger when it is held down. Build puts the
 * control in the canvas corner; the tests then press through the host's pointer, let simulated
 * time pass and look at the ad client's debugger and the log counts. Pointer changes are followed
 * by a frame, so that the control has seen them before its state is read.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Services;

namespace Brickwork.Game.Tests.Services;

public class MediationDebuggerEnablerTests
{
    // The top-left corner: the banner strip covers the bottom edge.
    private static readonly Vector2 Corner = new(60, 1860);

    /// <summary>The services plus a canvas with the hidden control in its top-left corner.</summary>
    private static (ServicesRig Rig, MediationDebuggerEnabler Enabler) Build()
    {
        var rig = new ServicesRig();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Vector2.UnitY is (0, 1), the top-left corner, so the 120 by 120 box lies inside the
        // screen and the press point, 60 in from the left, falls on it.
        var go = UiBuild.Rect("Debugger corner", canvas.GameObject, Vector2.UnitY, Vector2.UnitY, Vector2.UnitY, new Vector2(120, 120), Vector2.Zero).GameObject;
        go.AddComponent<Image>().Color = Color.Clear;
        var enabler = go.AddComponent<MediationDebuggerEnabler>();
        rig.Seconds(1.1f);
        return (rig, enabler);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    public void Holding_OpensTheDebuggerAfterFiveSeconds_AndNotBefore(float held, bool opens)
    {
        var (rig, enabler) = Build();
        using var _ = rig;
        Assert.Equal(5f, enabler.timeToOpen);
        var log = rig.Host.World.Log;
        rig.Host.Press(Corner);
        rig.Frame();
        Assert.True(enabler.down);
        Assert.Equal(1, log.CountOf("Down"));
        rig.Seconds(held);
        rig.Host.Release();
        rig.Frame();
        Assert.False(enabler.down);
        // The extra two seconds show that release ends the timing: 4.9 held plus 2 would pass the
        // limit of 5 if it kept running.
        rig.Seconds(2);

        Assert.Equal(opens, rig.AdClient.Debugger.IsOpen);
        Assert.Equal(opens ? 1 : 0, log.CountOf("Open"));
    }

    [Fact]
    public void StayingPressedAfterItOpened_ChangesNothing_AndAFreshHoldOpensItAgain()
    {
        var (rig, _) = Build();
        using var __ = rig;
        var debugger = rig.AdClient.Debugger;
        rig.Host.Press(Corner);
        rig.Frame();
        // Eight seconds is well past the limit, so a control that fired on each later frame would
        // be caught by the count.
        rig.Seconds(8);
        Assert.Equal(1, debugger.TimesOpened);
        rig.Host.Release();
        rig.Frame();
        debugger.Close();
        Assert.Equal(1, rig.Host.World.Log.CountOf("Open"));

        // A press elsewhere does not start it; a new hold on the corner does.
        rig.Host.Press(new Vector2(500, 900));
        // Six seconds would be enough on the corner, so only the position of the press can keep
        // the count at 1.
        rig.Seconds(6);
        rig.Host.Release();
        rig.Frame();
        Assert.Equal(1, debugger.TimesOpened);
        rig.Host.Press(Corner);
        rig.Frame();
        rig.Seconds(5);
        Assert.True(debugger.IsOpen);
        Assert.Equal(2, debugger.TimesOpened);
    }
}
