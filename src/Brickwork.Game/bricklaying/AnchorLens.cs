using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>Level content on a camera anchor: what its view frames (<see cref="LensBox"/>).</summary>
public sealed partial class AnchorLens : Component
{
    public LensBox Box;
}
