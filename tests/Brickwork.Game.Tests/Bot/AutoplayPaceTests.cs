/*
 * Measures the paced bot from outside, frame by frame, and checks the hand drawn for it. The first
 * test plays a whole level and records the shortest wait before a press, the fastest movement
 * while holding and the largest gap between drawn fingertip and input position, then compares them
 * with limits, two of them taken from Autoplay. The second pauses and resumes the game to see the
 * hand vanish and return. OpenScreen tells the first test which stage screen is showing.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bot;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Bot;

/// <summary>The attract mode's bot moves as a person does, and its hand is drawn where it presses.</summary>
public class AutoplayPaceTests
{
    [Fact]
    public void Paced_ItReactsBeforeEachPress_CarriesNoFasterThanAHand_AndStillWins_WithItsHandDrawnAtItsFinger()
    {
        using var run = GameRun.AtLevel(2, ("Ads:FillRate", "0"));
        var input = new AutoplayInput(run.World, null, seed: 5);
        run.World.Input = input;
        input.Bot.Paced = true;
        AutoplayCursor cursor;
        using (run.World.Enter()) cursor = AutoplayCursor.Show(run.World, input);

        // Turns frame counts into seconds and distances into speeds: with a step of 1/60 s, 12
        // frames are 0.2 s and 4 pixels in one frame are 240 pixels a second.
        float dt = run.Host.Step;
        float fastest = 0, shortestReaction = float.MaxValue, cursorOff = 0;
        int presses = 0, framesSinceScreen = 0;
        bool wasHeld = false;
        var last = input.Position;
        object? screen = null;
        string quickest = "";
        // Ends at the win or after 28800 frames, so a bot that gets stuck fails the win check
        // instead of hanging the test.
        for (int f = 0; f < 60 * 60 * 8 && input.Bot.LevelsWon == 0; f++)
        {
            run.Host.Frame();
            var canvas = CanvasControl.McThis;
            // The canvas is reached through a static, so it counts only if it belongs to this
            // run's world; otherwise no screen is taken as open.
            object? now = canvas?.World == run.World ? OpenScreen(canvas) : null;
            if (now != screen)
            {
                // The count is zero on the frame that first shows the new screen, so a press in
                // that same frame would be recorded as a reaction of 0 s.
                screen = now;
                framesSinceScreen = 0;
            }
            else framesSinceScreen++;
            bool held = input.Held;
            if (held && !wasHeld)
            {
                presses++;
                // A stage screen opened this gesture: the first press on it came after a person's reaction.
                if (screen != null && framesSinceScreen * dt < shortestReaction)
                {
                    shortestReaction = framesSinceScreen * dt;
                    quickest = ((Engine.Scenes.GameObject)screen).Name;
                }
            }
            else if (held) fastest = MathF.Max(fastest, Vector2.Distance(input.Position, last) / dt);
            // Updated on each frame, held or not. Speed is taken only when the finger was also
            // down the frame before, so the way to a new press point does not count as carrying.
            wasHeld = held;
            last = input.Position;
            if (cursor.Shown) cursorOff = MathF.Max(cursorOff, Vector2.Distance(cursor.Fingertip, input.Position));
        }

        Assert.Equal(1, input.Bot.LevelsWon);
        Assert.True(presses > 10);
        // One step of slack, because the wait is counted in whole frames.
        Assert.True(shortestReaction >= Autoplay.ReactionMin - dt, $"a press came {shortestReaction:F2} s after its screen ({quickest}) opened");
        // The tremor adds a few pixels a frame to the hand's top speed.
        Assert.True(fastest <= Autoplay.MaxPixelsPerSecond + 4 / dt, $"the hand moved at {fastest:F0} px/s");
        Assert.True(cursorOff < 1f, $"the drawn hand was {cursorOff:F1} px from the finger");
    }

    [Fact]
    public void TheDrawnHand_GoesWhileTheBotKeepsItsFingerOffForThePause()
    {
        using var run = GameRun.AtLevel(2, ("Ads:FillRate", "0"));
        var person = run.Host.Pointer;
        var input = new AutoplayInput(run.World, person);
        run.World.Input = input;
        AutoplayCursor cursor;
        using (run.World.Enter()) cursor = AutoplayCursor.Show(run.World, input);
        Assert.True(run.Host.RunUntil(() => CanvasControl.McThis?.rotateUI?.ActiveInHierarchy == true, 60 * 60));
        Assert.True(cursor.Shown);
        run.Host.TapKey(KeyCode.Escape);
        // Gives the cursor frames in which to follow the bot's state before it is checked.
        run.Frames(2);
        Assert.False(cursor.Shown);
        // The tap goes through the person's pointer, which the input was built with; without that
        // source the test could neither pause nor resume.
        run.Host.Tap(run.World.Find("ResumeButton")!.GetComponent<UiRect>()!.ScreenRect.Center);
        run.Frames(2);
        Assert.True(cursor.Shown);
    }

    /// <summary>
    /// Returns the screen object itself, so the caller notices a change by comparing references. If
    /// several are active, the first in this order wins; null means that no stage screen is
    /// showing.
    /// </summary>
    private static object? OpenScreen(CanvasControl c)
    {
        if (c.selectWaterCementUI?.ActiveSelf == true) return c.selectWaterCementUI;
        if (c.touchEndHoldUI?.ActiveSelf == true) return c.touchEndHoldUI;
        if (c.rotateUI?.ActiveSelf == true) return c.rotateUI;
        if (c.giveCementUI?.ActiveSelf == true) return c.giveCementUI;
        if (c.dropcementUI?.ActiveSelf == true) return c.dropcementUI;
        if (c.hitBrickUI?.ActiveSelf == true) return c.hitBrickUI;
        return null;
    }
}
