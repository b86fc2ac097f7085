namespace Brickwork.Game.Interface;

/// <summary>How <see cref="CamFollower"/> moves its camera.</summary>
public enum TypeCam
{
    /// <summary>The camera stands still.</summary>
    NotWork = 0,

    /// <summary>Trails behind the target's heading at a set distance and height.</summary>
    Follower = 1,

    /// <summary>Glides towards a fixed offset from the target.</summary>
    Vector = 2,
}
