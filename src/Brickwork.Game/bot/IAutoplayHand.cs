using System.Numerics;

namespace Brickwork.Game.Bot;

/// <summary>
/// The pointer the <see cref="Autoplay"/> bot moves: one finger in the engine's screen space (pixels,
/// origin bottom left). Whatever carries it to the game (the headless host's scripted pointer, the
/// window's input source, X events) takes each change at the next frame, as a hand's would be.
/// </summary>
public interface IAutoplayHand
{
    Vector2 Position { get; }
    bool Held { get; }

    /// <summary>The screen the hand reaches over, in pixels.</summary>
    Vector2 ScreenSize { get; }

    void Press(Vector2 at);
    void MoveTo(Vector2 at);
    void Release();
}
