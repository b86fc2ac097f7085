using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Input;

/// <summary>
/// Marks a screen where holding is the action (pouring, scooping, hammering): while it is live, the
/// hold key (<see cref="Key"/>, Space) held is the pointer held. Pressing the key presses this
/// object's UI press handlers — not whatever the mouse is over, and no collider — and
/// <see cref="Pointer.Held"/> reads true until the key is let go. The newest live one is the target;
/// a default control within reach takes the key first (see <see cref="Brickwork.Engine.Ui.Button.IsDefault"/>).
/// </summary>
public sealed partial class KeyHold : Component
{
    public const KeyCode Key = KeyCode.Space;

    private bool counted;

    internal override void EngineEnable()
    {
        if (counted) return;
        counted = true;
        World.Ui.AddKeyHold(this);
    }

    internal override void EngineDisable()
    {
        if (!counted) return;
        counted = false;
        World.Ui.RemoveKeyHold(this);
    }

    internal override void EngineAfterCopy() => counted = false;
}
