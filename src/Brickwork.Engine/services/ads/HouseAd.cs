using Brickwork.Engine.Render;

namespace Brickwork.Engine.Services.Ads;

/// <summary>One of the local ad network's own creatives: what a card or banner shows.</summary>
public sealed record HouseAd(string Id, string Title, string Body, Color Accent)
{
    /// <summary>The body with its line breaks as spaces, for a strip with room for one line (made once, not at every show).</summary>
    public string OneLineBody { get; } = Body.Replace('\n', ' ');
}
