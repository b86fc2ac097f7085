/*
 * Checks which parts of a person's input get through AutoplayInput while the bot plays. Each test
 * wraps a person's source in an AutoplayInput, installs that as the world's input and runs frames
 * until the bot reaches a known screen. Then the person's presses and keys are sent in: they must
 * not disturb the bot, except Escape, which pauses it. The first test uses the host's pointer, the
 * second a source that queues its edges in order.
 */
using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bot;
using Brickwork.Game.Flow;
using Brickwork.Game.Tests.Flow;

namespace Brickwork.Game.Tests.Bot;

/// <summary>The attract mode's input: the bot's finger over a person's pointer and keys.</summary>
public class AutoplayInputTests
{
    [Fact]
    public void ThePersonsPointerIsIgnored_EscPauses_AndWhilePausedThePersonsPointerWorksTheOverlay()
    {
        using var run = GameRun.AtLevel(2, ("Ads:FillRate", "0"));
        var person = run.Host.Pointer;
        var input = new AutoplayInput(run.World, person);
        run.World.Input = input;

        // A finger resting on the screen, and Space held (which would press for it): the bot plays on regardless.
        person.Press(new Vector2(540, 300));
        person.KeyDown(KeyCode.Space);
        // Up to 3600 frames for the bot to reach this screen while the person's finger and Space
        // stay down.
        Assert.True(run.Host.RunUntil(() => CanvasControl.McThis?.rotateUI?.ActiveInHierarchy == true, 60 * 60), "the bot never got to the mixing");
        person.Release();
        person.KeyUp(KeyCode.Space);
        run.Frames(30); // stirring

        run.Host.TapKey(KeyCode.Escape);
        Assert.True(input.Bot.Paused);
        Assert.True(run.World.Clock.Paused);
        Assert.False(input.Held); // the bot lifted its finger
        var resume = run.World.Find("ResumeButton")!;
        // This tap comes from the same person's pointer that was ignored during play; it can reach
        // the button only because the bot is paused.
        run.Host.Tap(resume.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.False(run.World.Clock.Paused);

        Assert.True(run.Host.RunUntil(() => input.Bot.LevelsWon == 1, 60 * 60 * 5), "the bot did not finish the level after the pause");
        Assert.False(input.Bot.Paused);
        // Winning level 2 stores 3 as the next level.
        Assert.Equal(3, run.Stored(PrefKeys.NumLevel));
    }

    // A source that hands its edges in order, as the window does.
    private sealed class OrderedEdges : IInputSource
    {
        /// <summary>
        /// Filled by the test between frames; Read hands over the whole queue and then clears it,
        /// so each edge is delivered once.
        /// </summary>
        public SampleEdges Pending;

        public void Read(ref PointerSample s)
        {
            s.ScreenWidth = 1080;
            s.ScreenHeight = 1920;
            s.Edges = Pending;
            Pending.Clear();
        }
    }

    [Fact]
    public void APersonsOrderedEdges_OfThePointerSpaceAndEnter_AreLeftOut_WhileEscsPause()
    {
        using var run = GameRun.AtLevel(2, ("Ads:FillRate", "0"));
        var person = new OrderedEdges();
        var input = new AutoplayInput(run.World, person);
        // The bot must be holding when the edges arrive, or a stray release from the person would
        // have nothing to break.
        run.World.Input = input;
        // Pouring: the bot's finger holds for a second or more.
        Assert.True(run.Host.RunUntil(() => CanvasControl.McThis?.touchEndHoldUI?.ActiveInHierarchy == true && input.Held, 60 * 60), "the bot never got to pouring");
        run.Frames(2);
        Assert.True(input.Held);

        foreach (var key in new[] { KeyCode.Space, KeyCode.Enter })
        {
            person.Pending.Add(InputEdge.Key(key, true));
            person.Pending.Add(InputEdge.Key(key, false));
        }
        // The flags go false, true, true, false, false, true: the queue holds both changes and
        // repeats, and ends on the opposite state from its start.
        for (int i = 0; i < 3; i++)
        {
            person.Pending.Add(InputEdge.Pointer(i % 2 == 1));
            person.Pending.Add(InputEdge.Pointer(i % 2 == 0));
        }
        // The queue is emptied at its first read; the further frames catch an edge that takes
        // effect late. They must stay within the bot's hold, since its own release would fail the
        // check as well.
        for (int i = 0; i < 4; i++)
        {
            run.Frames(1);
            Assert.False(run.World.Keyboard.PressedThisFrame(KeyCode.Space) || run.World.Keyboard.PressedThisFrame(KeyCode.Enter));
            Assert.True(run.World.Pointer.Held && !run.World.Pointer.ReleasedThisFrame, "the person's taps reached the bot's hold");
        }

        // Press and release arrive in one batch, so a tap shorter than a frame must still pause.
        person.Pending.Add(InputEdge.Key(KeyCode.Escape, true));
        person.Pending.Add(InputEdge.Key(KeyCode.Escape, false));
        run.Frames(2);
        Assert.True(input.Bot.Paused);
    }
}
