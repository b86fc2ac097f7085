using Brickwork.Engine;
using Brickwork.Engine.Services;

namespace Brickwork.Game;

/// <summary>The outside services of the world stepping on this thread, as the game's components reach them.</summary>
public static class Platform
{
    private static ServiceRegistry Services => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Services;

    public static IHaptics Haptics => Services.Haptics;

    public static ISocialClient Social => Services.Social;

    /// <summary>The navigation-mesh builder (the host installs it with the other local clients).</summary>
    public static INavMeshBuilder NavMesh => Services.NavMesh ?? throw new InvalidOperationException("No navigation-mesh builder is installed.");
}
