using System.Numerics;

namespace Brickwork.Engine.Ui;

/// <summary>
/// What a UI element is told about a pointer event (screen pixels, origin bottom left). One record
/// per world, reused for every event: read it during the call; a copy kept for later sees the next
/// event's values.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame (on a press too: the frame's movement, often zero).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press in progress went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the press in progress landed on (the topmost raycast target), or null.</summary>
    public UiGraphic? PressTarget { get; internal set; }
}
