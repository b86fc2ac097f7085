namespace Brickwork.Engine.Input;

/// <summary>The keyboard keys the engine passes on to the game (the host maps its own key codes onto these).</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Enter,
    Space,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
