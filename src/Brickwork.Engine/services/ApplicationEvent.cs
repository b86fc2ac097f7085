namespace Brickwork.Engine.Services;

/// <summary>What the host's window reports about itself, for the services that care whether anyone looks.</summary>
public enum ApplicationEvent
{
    Minimized,
    Restored,
    FocusLost,
    FocusGained,
}
