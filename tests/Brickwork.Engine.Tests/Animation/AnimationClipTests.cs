/*
 * Pins down what an animation clip stores and what its tracks return at a given time. Clips are
 * built through chained calls, and tracks are then read by index in the order they were added. The
 * tests cover easing and holding, the blending of each value kind, event order, and the refusal of
 * bad input.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// For interpolated values; times outside the keys must give the end key exactly.
    /// </summary>
    private const float Eps = 1e-5f;

    [Fact]
    public void TrackKeys_LinearOrEased_PerTrackAndPerKey_HeldOutsideTheKeys()
    {
        var clip = new AnimationClip("c", 3f)
            .Position("", (0f, Vector3.Zero), (2f, new Vector3(4, 0, 0)))
            .Position("eased", KeyEasing.EaseInOut, (0f, Vector3.Zero), (2f, new Vector3(4, 0, 0)))
            // The first segment eases (its key says so), the second is linear (the track's default).
            .BlendShape("", 0, (0f, 0f, KeyEasing.EaseInOut), (1f, 100f), (2f, 0f));
        var linear = clip.Tracks[0];
        var eased = clip.Tracks[1];
        var mixed = clip.Tracks[2];

        Assert.Equal(1f, linear.EvaluateVector3(0.5f).X, Eps);
        // A quarter of the way through the segment, the easing gives 3 * 0.25² - 2 * 0.25³ =
        // 0.15625.
        Assert.Equal(4f * 0.15625f, eased.EvaluateVector3(0.5f).X, Eps);
        Assert.Equal(2f, eased.EvaluateVector3(1f).X, Eps);
        Assert.Equal(15.625f, mixed.EvaluateFloat(0.25f), Eps);
        // A quarter of the way from 100 down to 0, linear; easing would give 84.375.
        Assert.Equal(75f, mixed.EvaluateFloat(1.25f), Eps);

        Assert.Equal(Vector3.Zero, linear.EvaluateVector3(-1f));
        // 2.5 is still inside the 3 second clip but past the track's last key, so the last value
        // holds.
        Assert.Equal(new Vector3(4, 0, 0), linear.EvaluateVector3(2.5f));
        Assert.Throws<InvalidOperationException>(() => linear.EvaluateColor(0f));
    }

    [Fact]
    public void RotationKeys_BlendByNlerp_ActiveKeysStep_ColoursBlendPerChannel()
    {
        var q0 = Quaternion.Identity;
        var q1 = MathX.Euler(0, 90, 0);
        var clip = new AnimationClip("c", 1f)
            .Rotation("", (0f, q0), (1f, q1 * 2f)) // keys are normalised
            .Active("", (0f, false), (0.5f, true), (0.75f, false))
            .Color("", (0f, Color.Black), (1f, new Color(1f, 0.5f, 0f, 0f)));

        var rot = clip.Tracks[0];
        // Without normalising, the doubled second key would pull the blend towards itself.
        Assert.True(MathX.Angle(MathX.Nlerp(q0, q1, 0.3f), rot.EvaluateRotation(0.3f)) < 0.01f);
        Assert.True(MathX.Angle(q1, rot.EvaluateRotation(1f)) < 0.01f);

        var active = clip.Tracks[1];
        Assert.False(active.EvaluateActive(0.49f));
        // A key takes effect at its own time, not after it.
        Assert.True(active.EvaluateActive(0.5f));
        Assert.True(active.EvaluateActive(0.74f));
        Assert.False(active.EvaluateActive(2f));

        var col = clip.Tracks[2].EvaluateColor(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), col);
    }

    [Fact]
    public void Events_KeptInTimeOrder_HeldToTheClip()
    {
        var clip = new AnimationClip("c", 2f)
            .Event(1f, "b")
            .Event(0.5f, "a")
            .Event(1f, "c")           // same time: after the one added earlier
            .Event(2.0000002f, "end") // a rounding error past the end still belongs to the end
            .Event(-1f, "start");
        // Sorting must be stable: "b" and "c" share time 1 and keep the order in which they were
        // added.
        Assert.Equal(new[] { "start", "a", "b", "c", "end" }, clip.Events.Select(e => e.Method));
        Assert.Equal(2f, clip.Events[^1].Time);
        Assert.Equal(0f, clip.Events[0].Time);
    }

    [Fact]
    public void BadBuilds_AreRefusedWithoutLeavingHalfATrack()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", -1f));
        // NaN needs its own case because it compares false with everything, so a bare "less than
        // zero" check would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", float.NaN));
        var clip = new AnimationClip("c", 1f);
        Assert.Throws<ArgumentException>(() => clip.Position(""));
        // The first key is good and the second, a zero quaternion, cannot be normalised. The track
        // may therefore be added only after all its keys have passed, or the final check would
        // find it.
        Assert.Throws<ArgumentException>(() => clip.Rotation("", (0f, Quaternion.Identity), (1f, default(Quaternion))));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Scale("", (float.PositiveInfinity, Vector3.One)));
        Assert.Throws<ArgumentException>(() => clip.Event(0f, ""));
        Assert.Empty(clip.Tracks);
    }
}
