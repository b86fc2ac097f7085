namespace Brickwork.Engine.Input;

/// <summary>
/// The game's keys as the game sees them during one frame: held now, and pressed or released since
/// the last frame. A key tapped and let go between two frames counts as pressed this frame and
/// released the next, so no tap is lost and every edge gets a frame of its own.
/// </summary>
public sealed class KeyboardState
{
    private GameKeys releaseNextFrame;

    public GameKeys Held { get; private set; }
    public GameKeys Pressed { get; private set; }
    public GameKeys Released { get; private set; }

    public bool IsHeld(GameKeys key) => (Held & key) != 0;
    public bool PressedThisFrame(GameKeys key) => (Pressed & key) != 0;
    public bool ReleasedThisFrame(GameKeys key) => (Released & key) != 0;

    internal void Apply(GameKeys held, GameKeys wentDown)
    {
        var before = Held;
        // Tapped between the last two frames: up now.
        var late = releaseNextFrame & ~held;
        releaseNextFrame = GameKeys.None;
        var down = (wentDown | held) & ~before;
        var up = before & ~held & ~down;
        // Down and up again in the gap: pressed now, released next frame.
        releaseNextFrame = down & ~held;
        Pressed = down;
        Released = up | late;
        Held = held | releaseNextFrame;
        Held &= ~late;
    }

    internal void Reset()
    {
        Held = Pressed = Released = releaseNextFrame = GameKeys.None;
    }
}
