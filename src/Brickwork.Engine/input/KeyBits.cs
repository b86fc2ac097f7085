namespace Brickwork.Engine.Input;

/// <summary>One bit per <see cref="KeyCode"/>, the form in which a sample carries the keys.</summary>
public static class KeyBits
{
    public static uint Of(KeyCode key) => key == KeyCode.None ? 0u : 1u << ((int)key & 31);
}
