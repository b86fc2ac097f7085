using Brickwork.Engine;

namespace Brickwork.Services.Tests;

public class HouseAdTextTests
{
    // The window's font holds printable ASCII, no-break space, × and …: a house ad must not need more.
    [Fact]
    public void HouseAds_UseOnlyGlyphsTheWindowFontHas()
    {
        foreach (var ad in AdMediationClient.Creatives)
        {
            foreach (var c in ad.Title + ad.Body)
                Assert.True(c is >= ' ' and <= '~' or '\n' or '\u00A0' or '×' or '…', $"\"{ad.Id}\" needs U+{(int)c:X4}.");
        }
    }
}
