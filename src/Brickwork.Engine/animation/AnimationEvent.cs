namespace Brickwork.Engine.Animation;

/// <summary>
/// A keyframe of a clip that calls the method named <see cref="Method"/> (exact, case-sensitive) on the
/// components of the object playing the clip when playback crosses <see cref="Time"/> (seconds).
/// </summary>
public readonly record struct AnimationEvent(float Time, string Method);
