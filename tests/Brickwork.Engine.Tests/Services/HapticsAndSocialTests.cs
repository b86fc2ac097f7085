/*
 * Covers two services that report to the game through callbacks. Haptics raises an event and
 * counts a pulse at the moment it is played, unless switched off. The social client defers its
 * callbacks to the frame: initialisation completes there, and window events are gathered until
 * then, so the game hears only of a net change between shown and hidden.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;

namespace Brickwork.Engine.Tests.Services;

public class HapticsAndSocialTests
{
    [Theory]
    [InlineData(HapticPulse.Light)]
    [InlineData(HapticPulse.Medium)]
    [InlineData(HapticPulse.Success)]
    [InlineData(HapticPulse.Failure)]
    public void EveryPulse_IsAnEvent_AndNothingWhileSwitchedOff(HapticPulse pulse)
    {
        var haptics = new Haptics();
        var felt = new List<HapticPulse>();
        haptics.Pulsed += felt.Add;
        // Picks the method that belongs to the enum value, so one test body covers all four
        // pulses.
        Action play = pulse switch
        {
            HapticPulse.Light => haptics.Light,
            HapticPulse.Medium => haptics.Medium,
            HapticPulse.Success => haptics.Success,
            _ => haptics.Failure,
        };

        Assert.True(haptics.Enabled);
        play();
        haptics.Enabled = false;
        play();
        play();
        haptics.Enabled = true;
        play();

        // Of the four plays, the two made while disabled are neither raised nor counted, and they
        // are not replayed when haptics is enabled again.
        Assert.Equal(new[] { pulse, pulse }, felt);
        Assert.Equal(2, haptics.CountOf(pulse));
    }

    [Fact]
    public void SocialClient_IsInitialisedAtOnce_AndItsCallbackRunsOnceInTheNextFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var social = host.World.Services.Social;
        int done = 0;
        Assert.False(social.IsInitialized);
        social.Initialize(() => done++, _ => { });
        // The flag is set inside Initialize, while the callback waits for the next frame.
        Assert.True(social.IsInitialized);
        Assert.Equal(0, done);
        host.Frame();
        Assert.Equal(1, done);
        host.RunFrames(3);
        Assert.Equal(1, done);
    }

    // Each string is what the window reports before one frame: m = minimised, r = restored,
    // l = focus lost, g = focus gained.
    [Theory]
    [InlineData(new[] { "l", "", "g" }, new[] { false, true })]
    [InlineData(new[] { "m", "r" }, new[] { false, true })]
    [InlineData(new[] { "ml", "r", "g" }, new[] { false, true })]
    [InlineData(new[] { "lg", "" }, new bool[0])]
    [InlineData(new[] { "l", "lm", "gr" }, new[] { false, true })]
    [InlineData(new[] { "", "" }, new bool[0])]
    public void HideGame_IsToldFalseWhileMinimisedOrUnfocused_AndTrueWhenBack(string[] frames, bool[] expected)
    {
        using var host = HeadlessHost.WithoutDisk();
        var calls = new List<bool>();
        host.World.Services.Social.Initialize(() => { }, calls.Add);
        // Gets the initialisation callback out of the way before any window event is reported.
        host.Frame();
        foreach (var f in frames)
        {
            // Events within one string arrive before the same frame, so "lg" cancels out and gives
            // no call.
            foreach (char c in f)
            {
                host.World.Services.ReportApplicationEvent(c switch
                {
                    'm' => ApplicationEvent.Minimized,
                    'r' => ApplicationEvent.Restored,
                    'l' => ApplicationEvent.FocusLost,
                    _ => ApplicationEvent.FocusGained,
                });
            }
            // The state is judged here. With "ml", "r", "g" the first frame tells false, the
            // second nothing because focus is still lost, and the third true.
            host.Frame();
        }
        Assert.Equal(expected, calls);
    }
}
