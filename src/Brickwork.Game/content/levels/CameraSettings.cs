using System.ComponentModel;

namespace Brickwork.Game.Content.Levels;

/// <summary>The stage camera's value (its <c>CameraMoveController</c>).</summary>
public sealed record CameraSettings
{
    /// <summary>The default starts gently, hurries, and settles.</summary>
    [Description("Speed of a camera move (progress per second) by progress, as curve keys over 0..1; it must stay from 0.05 to 4 there (twenty seconds a move at the slowest, a quarter second at the fastest: a faster move stops short of its view).")]
    [ContentCount(1, 64, Entries = "keys")]
    public CurveKey[] SpeedCurve { get; set; } = [new(0f, 0.7f, 0f, 2f), new(0.5f, 1.6f), new(1f, 0.8f, -1.6f, 0f)];
}
