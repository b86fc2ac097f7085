
namespace Brickwork.Engine.Input;

/// <summary>Feeds the world its pointer and keys once per frame (the window, a test's script, a replay).</summary>
public interface IInputSource
{
    void Read(ref PointerSample sample);
}
