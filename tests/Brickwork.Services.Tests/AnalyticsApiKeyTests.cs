/*
 * Checks which API keys the analytics client accepts and what happens to events meanwhile. A
 * refused key starts no upload but keeps the events queued, and a later Initialize with a usable
 * key sends them to the loopback server.
 */
using Brickwork.Engine.Storage;
using Brickwork.Services.Analytics;
using static Brickwork.Services.Tests.AnalyticsTestKit;

namespace Brickwork.Services.Tests;

/// <summary>The API key goes out in a request header: one that could break the header is never sent.</summary>
public class AnalyticsApiKeyTests
{
    [Theory]
    [InlineData("SECRET\r\nX-Injected: yes")]
    [InlineData("SECRET\nX-Injected: yes")]
    [InlineData("SECRET\u0000")]
    [InlineData("SECRET\u00e9")]
    [InlineData("SECRET\u2028X")]
    public void A_key_with_control_or_non_ascii_characters_starts_no_upload_and_is_named_not_shown(string key)
    {
        using var dir = new TempFolder();
        using var server = new LoopbackAnalyticsServer();
        var log = new Logger();
        using var client = new AnalyticsClient(dir.Path, log, Fast());
        client.SetServerEndpoint(server.Endpoint);
        client.Initialize(key);
        client.LogEvent("kept");

        // Refusing the key must not cost the event, and the log names the setting without
        // repeating any of the key.
        Assert.False(client.IsUploading);
        Assert.Equal(1, client.PendingCount);
        Assert.Equal(1, CountContaining(log, "Analytics:ApiKey"));
        Assert.Equal(0, CountContaining(log, "SECRET"));

        // A usable key later sends what was kept.
        client.Initialize("good-key");
        // The upload runs in the background, so the test polls until the queue is empty.
        Assert.True(WaitUntil(() => client.PendingCount == 0), $"pending {client.PendingCount}");
        Assert.All(server.Keys, k => Assert.Equal("good-key", k));
    }

    /// <summary>
    /// Printable means space to tilde: an inner space passes, while a tab or 0x7F does not. An
    /// empty key passes too.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("  key-123 ", true)] // trimmed before use
    [InlineData("a b~!", true)]
    [InlineData("a\tb", false)]
    [InlineData("key\u007f", false)]
    [InlineData("ключ", false)]
    public void Usable_keys_are_printable_ascii(string key, bool usable) =>
        Assert.Equal(usable, AnalyticsClient.IsUsableApiKey(key));
}
