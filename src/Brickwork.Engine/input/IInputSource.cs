
namespace Brickwork.Engine.Input;

/// <summary>Feeds the world its pointer and keys once per frame (the window, or a test's script).</summary>
public interface IInputSource
{
    void Read(ref PointerSample sample);
}
