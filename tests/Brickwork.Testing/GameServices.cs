using Brickwork.Engine.Host;
using Brickwork.Game.Content.Builders;
using Brickwork.Services;

namespace Brickwork.Testing;

/// <summary>
/// The game's services as the executable installs them, for tests and the bench: the data folder's
/// files and the local clients, the ad network serving the game's own house ads.
/// </summary>
public static class GameServices
{
    /// <summary>A <see cref="ServiceInstaller"/> for a host (<c>new HeadlessHost(install: GameServices.Install)</c>).</summary>
    public static readonly ServiceInstaller Install = LocalServices.Installer(HouseAds.Catalog);
}
