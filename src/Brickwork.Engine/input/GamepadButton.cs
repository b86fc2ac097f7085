namespace Brickwork.Engine.Input;

/// <summary>The controller's buttons the engine reads (the host maps its own onto these); one bit each in <see cref="GamepadSample.Buttons"/>.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button: the pointer's press.</summary>
    A = 0,

    /// <summary>The right face button: back, as Esc.</summary>
    B,
    X,
    Y,

    /// <summary>Pause, as Esc.</summary>
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}
