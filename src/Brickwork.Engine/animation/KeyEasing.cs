namespace Brickwork.Engine.Animation;

/// <summary>How a clip track moves from one key to the next.</summary>
public enum KeyEasing
{
    /// <summary>At an even pace.</summary>
    Linear,

    /// <summary>Leaving the key slowly and arriving at the next one slowly (smoothstep).</summary>
    EaseInOut,
}
