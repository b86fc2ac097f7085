using System.Numerics;
using Brickwork.Game.Bot;

namespace Brickwork.Testing;

/// <summary>What the player needs of a host: frames, a pointer (the bot's hand), and the main camera's screen (pixels, origin bottom-left).</summary>
public interface IStageHost : IAutoplayHand
{
    float Step { get; }
    void Frame();
    Vector2 ScreenOf(Vector3 world);
}
