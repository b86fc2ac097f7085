using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Services.Ads;

namespace Brickwork.Services.Tests;

/// <summary>A small house-ad catalog of the tests' own, and the hosts' installer that serves it.</summary>
internal static class TestAds
{
    public static readonly HouseAdCatalog Catalog = new(
        [new("test-a", "First", "One.", Color.White), new("test-b", "Second", "Two.", new Color(0.2f, 0.4f, 0.6f))],
        new AdReward("points", 2));

    public static readonly ServiceInstaller Install = LocalServices.Installer(Catalog);
}
