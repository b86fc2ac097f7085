using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>Content behind the in-game panel: each time the panel shows, its counters show what is stored.</summary>
internal sealed partial class ShowStoredCounts : Component
{
    public InGameUI? Display;

    protected override void OnEnable() => Display?.Set();
}
