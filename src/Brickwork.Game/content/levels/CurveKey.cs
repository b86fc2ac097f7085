using System.ComponentModel;
using Brickwork.Engine.Animation;

namespace Brickwork.Game.Content.Levels;

/// <summary>One key of a curve in a level file: a value at a time, with the slopes it arrives and leaves with.</summary>
public sealed record CurveKey(
    [property: Description("Progress of the move, 0 to 1.")][property: ContentRange(-10, 10)] float Time,
    [property: Description("Speed at that progress.")][property: ContentRange(-1000, 1000)] float Value,
    [property: Description("Slope the curve arrives with.")][property: ContentRange(-1000, 1000)] float InTangent = 0f,
    [property: Description("Slope the curve leaves with.")][property: ContentRange(-1000, 1000)] float OutTangent = 0f)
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
