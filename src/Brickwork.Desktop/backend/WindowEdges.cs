using Brickwork.Engine.Input;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The edges the window system's callbacks (<see cref="GlfwButtons"/>, <see cref="GlfwKeys"/>) delivered
/// since the last frame, in the order they came; they arrive while the event poll runs, on the game's
/// thread. No rule here: the frame takes them all (<see cref="RaylibInput.Read"/>) and the engine's
/// <see cref="EdgeQueue"/> gives each its frame.
/// </summary>
internal static class WindowEdges
{
    private static SampleEdges gap;

    public static void Add(InputEdge edge) => gap.Add(edge);

    /// <summary>Hands the gap's edges over and starts the next gap empty.</summary>
    public static void MoveTo(ref SampleEdges into)
    {
        into = gap;
        gap.Clear();
    }
}
