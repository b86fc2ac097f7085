using Brickwork.Engine;
using Brickwork.Engine.Services;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Services.Analytics;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Engine.Storage;

namespace Brickwork.Game;

/// <summary>
/// The game's one door to the world it runs in: every outside-service client, the settings store, the
/// configuration and the install id of the world stepping on this thread. The executable (or a test)
/// builds the clients and installs them in the world's registry; the game reaches them here and
/// nowhere else (build/BannedSymbols.Game.txt holds it to that).
/// </summary>
public static class Platform
{
#pragma warning disable RS0030 // The door itself: the one place in the game that opens the registry.
    private static ServiceRegistry Services => (World.Current ?? throw new InvalidOperationException("No world is current on this thread.")).Services;

    public static IHaptics Haptics => Services.Haptics;

    public static ISocialClient Social => Services.Social;

    /// <summary>The navigation-mesh builder (the host installs it with the other local clients).</summary>
    public static INavMeshBuilder NavMesh => Services.NavMesh ?? throw new InvalidOperationException("No navigation-mesh builder is installed.");

    /// <summary>The analytics client; null when the host installed none (the game then records no events).</summary>
    public static IAnalyticsClient? Analytics => Services.Analytics;

    /// <summary>The ad mediation client; null when the host installed none.</summary>
    public static IAdMediationClient? Ads => Services.Ads;

    /// <summary>The player's stored integers (keys in <see cref="PrefKeys"/>); every write is on disk before it returns.</summary>
    public static SettingsStore Prefs => Services.Settings;

    /// <summary>The run's configuration (<c>Section:Key</c> pairs: keys, endpoints, ad unit ids).</summary>
    public static GameConfig Config => Services.Config;

    /// <summary>The install id (a random id made on the first launch, not a hardware id).</summary>
    public static string DeviceId => Services.DeviceId;

    /// <summary>Notices the host posts for the player (a screenshot that could not be saved, say).</summary>
    public static NoticeBoard Notices => Services.Notices;

    /// <summary>Pictures of the world the window keeps in the data folder (the last finished wall).</summary>
    public static Pictures Pictures => Services.Pictures;
#pragma warning restore RS0030
}
