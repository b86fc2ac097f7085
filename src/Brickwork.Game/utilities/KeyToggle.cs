using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>Content: each press of <see cref="key"/> shows <see cref="target"/> or hides it again.</summary>
internal sealed partial class KeyToggle : Component
{
    public KeyCode key;
    public GameObject? target;

    protected override void Update()
    {
        if (target != null && Keyboard.PressedThisFrame(key)) target.SetActive(!target.ActiveSelf);
    }
}
