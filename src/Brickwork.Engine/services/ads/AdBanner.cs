using Brickwork.Engine.Render;

namespace Brickwork.Engine.Services.Ads;

/// <summary>
/// A banner the mediation client keeps: a strip at its position, drawn while it is shown and loaded.
/// The game reads it; the client that keeps it derives from it to write it.
/// </summary>
public abstract class AdBanner
{
    protected AdBanner(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; protected set; } = Color.White;

    /// <summary>Whether the game asked for it to show.</summary>
    public bool IsShown { get; protected set; }

    /// <summary>Whether it holds an ad (it loads and refreshes by itself).</summary>
    public bool IsLoaded { get; protected set; }

    /// <summary>What it shows while loaded.</summary>
    public HouseAd? Creative { get; protected set; }

    /// <summary>Shown and loaded: the strip is on screen.</summary>
    public bool IsVisible => IsShown && IsLoaded;
}
