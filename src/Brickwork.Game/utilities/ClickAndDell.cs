using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>Hides its own object at the first press anywhere on the screen.</summary>
public sealed partial class ClickAndDell : Component
{
    protected override void Update()
    {
        if (Pointer.PressedThisFrame) GameObject.SetActive(false);
    }
}
