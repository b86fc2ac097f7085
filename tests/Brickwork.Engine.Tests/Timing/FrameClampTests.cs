/*
 * Checks that one very long frame moves game time by at most a tenth of a second. The theory reads
 * the unscaled and scaled deltas after a single frame of a given length, and the fact shows the
 * effect on a routine's wait and an animation clip running side by side.
 */
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Timing;

public class FrameClampTests
{
    [Theory]
    [InlineData(5f, 1f, 0.1f, 0.1f)]       // a stall counts as one tenth of a second
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]     // exactly the limit
    [InlineData(0.25f, 2f, 0.1f, 0.2f)]    // the time scale applies after the clamp
    [InlineData(0.05f, 1f, 0.05f, 0.05f)]  // ordinary frames untouched
    [InlineData(-1f, 1f, 0f, 0f)]          // a clock going back moves nothing
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void ALongFrameIsClampedToATenth_BeforeTheTimeScale(float real, float scale, float unscaled, float scaled)
    {
        using var host = HeadlessHost.WithoutDisk();
        Brickwork.Engine.Timing.Time.TimeScale = scale;
        host.Frame(real);
        Assert.Equal(unscaled, Brickwork.Engine.Timing.Time.UnscaledDeltaTime);
        Assert.Equal(scaled, Brickwork.Engine.Timing.Time.DeltaTime, 1e-6f);
    }

    [Fact]
    public void OneStall_DoesNotFinishASecondLongWaitOrClip()
    {
        using var host = HeadlessHost.WithoutDisk();
        var go = new GameObject("obj");
        var p = go.AddComponent(new AnimationPlayer { DefaultClip = new AnimationClip("glide", 0.5f) });
        bool waited = false;
        go.AddComponent(new Brickwork.Engine.Tests.Probe()).StartRoutine("w", Wait());
        // Unclamped, these 10 s would finish both the wait and the clip, each 0.5 s long.
        host.Frame(10f);
        Assert.False(waited);
        Assert.Equal(0.1f, p["glide"].Time, 1e-6f);
        // About one more second, well past the 0.4 s still left.
        host.RunFrames(60);
        Assert.True(waited);

        IEnumerator<Wait> Wait()
        {
            // Written in full because the local function Wait hides the type of that name in
            // expressions.
            yield return Brickwork.Engine.Timing.Wait.Seconds(0.5f);
            waited = true;
        }
    }
}
