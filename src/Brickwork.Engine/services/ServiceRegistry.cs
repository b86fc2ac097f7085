namespace Brickwork.Engine;

/// <summary>The outside-service clients and the settings store of a world, set by the host.</summary>
public sealed class ServiceRegistry
{
}
