namespace Brickwork.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of
/// time) that the curve has on arriving at the key and on leaving it. An infinite slope on either side
/// of a segment holds the left key's value over that segment (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
