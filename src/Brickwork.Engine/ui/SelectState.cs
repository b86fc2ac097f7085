namespace Brickwork.Engine.Ui;

/// <summary>The look a <see cref="Selectable"/> shows now.</summary>
public enum SelectState
{
    Normal,

    /// <summary>The pointer is over it and not held.</summary>
    Hover,

    /// <summary>It was pressed and the pointer is held over it.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
