namespace Brickwork.Engine;

/// <summary>The canvases of a world and the routing of pointer events to UI elements.</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Frame phase 4: UI press, drag and click.</summary>
    internal void StepPointer()
    {
    }

    internal World World => world;
}
