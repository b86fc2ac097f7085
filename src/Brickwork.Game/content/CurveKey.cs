using Brickwork.Engine.Animation;

namespace Brickwork.Game.Content;

/// <summary>One key of a curve in a level file: a value at a time, with the slopes it arrives and leaves with.</summary>
public sealed record CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f)
{
    public Keyframe ToKeyframe() => new(Time, Value, InTangent, OutTangent);

    /// <summary>The curve these keys make.</summary>
    public static AnimationCurve Curve(CurveKey[] keys)
    {
        var c = new AnimationCurve();
        foreach (var k in keys) c.AddKey(k.ToKeyframe());
        return c;
    }
}
