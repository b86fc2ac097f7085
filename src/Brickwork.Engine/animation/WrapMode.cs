namespace Brickwork.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Stops at the end (at the start when playing backwards), leaving the last pose.</summary>
    Once,

    /// <summary>Starts over from the other end and goes on.</summary>
    Loop,
}
