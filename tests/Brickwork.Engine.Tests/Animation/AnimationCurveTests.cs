using Brickwork.Engine.Animation;

namespace Brickwork.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Eps = 1e-5f;

    [Theory]
    // Slopes equal to the chord make the cubic a straight line.
    [InlineData(0f, 1f, 1f, 1f, 1f, 0.3f, 0.3f)]
    // Flat ends: smoothstep, 3s² − 2s³.
    [InlineData(0f, 0f, 1f, 1f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0.5f, 0.5f)]
    // Both values 0, leaving with slope 3: 3 · (s³ − 2s² + s) at s = 0.5.
    [InlineData(0f, 3f, 1f, 0f, 0f, 0.5f, 0.375f)]
    // Arriving with slope 4 over a segment 2 s long: slopes are per second, so they scale with the length.
    [InlineData(0f, 0f, 2f, 0f, 4f, 1f, -1f)]
    public void HermiteSegment_BetweenKeys(float v0, float out0, float t1, float v1, float in1, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, v0, 0f, out0), new Keyframe(t1, v1, in1, 0f));
        Assert.Equal(expected, curve.Evaluate(time), Eps);
    }

    [Fact]
    public void ValuesAtKeys_AreTheKeyValues_AndConstantOutside()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 5f, 0f, 7f), new Keyframe(0.5f, -1f, 3f, -3f), new Keyframe(3f, 4f, 9f, 9f));
        Assert.Equal(0.5f, curve[0].Time); // keys added out of order are put in time order
        Assert.Equal(-1f, curve.Evaluate(0.5f), Eps);
        Assert.Equal(5f, curve.Evaluate(2f), Eps);
        Assert.Equal(4f, curve.Evaluate(3f), Eps);
        // Outside the keys the tangents play no part.
        Assert.Equal(-1f, curve.Evaluate(-100f));
        Assert.Equal(4f, curve.Evaluate(1e6f));
        Assert.Equal(-1f, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void Helpers_Linear_EaseInOut_Constant()
    {
        var lin = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        Assert.Equal(12.5f, lin.Evaluate(1.5f), Eps);
        Assert.Equal(10f, lin.Evaluate(0f));
        Assert.Equal(20f, lin.Evaluate(5f));

        var ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.15625f, ease.Evaluate(0.5f), Eps);
        Assert.True(ease.Evaluate(0.1f) < 0.05f); // starts flat

        var flat = AnimationCurve.Constant(0f, 1f, 2.5f);
        Assert.Equal(2.5f, flat.Evaluate(0.7f));
        Assert.Equal(2.5f, flat.Evaluate(-1f));

        // A degenerate span still answers (the end value).
        Assert.Equal(7f, AnimationCurve.Linear(1f, 3f, 1f, 7f).Evaluate(1f));
    }

    [Fact]
    public void EdgeShapes_NoKeys_OneKey_InfiniteSlopeSteps_EqualTimesJump()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(8f, new AnimationCurve(new Keyframe(1f, 8f, 5f, 5f)).Evaluate(0.2f));

        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));

        var jump = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 10f));
        Assert.Equal(0f, jump.Evaluate(0.999f), Eps);
        Assert.Equal(10f, jump.Evaluate(1f), Eps);

        var grown = new AnimationCurve();
        grown.AddKey(1f, 1f);
        grown.AddKey(0f, 0f);
        grown.AddKey(2f, 0f);
        Assert.Equal(3, grown.KeyCount);
        Assert.Equal(1f, grown.Evaluate(1f), Eps);
        Assert.Throws<ArgumentOutOfRangeException>(() => grown.AddKey(float.NaN, 0f));
    }
}
