using Brickwork.Engine.Render;
using Brickwork.Engine.Services.Ads;

namespace Brickwork.Game.Content.Builders;

/// <summary>The game's own house ads (their wording uses only glyphs the window font has) and the rewarded ad's reward.</summary>
public static class HouseAds
{
    public static readonly HouseAdCatalog Catalog = new(
        [
            new("house-wall", "Build the wall", "Course by course, brick by brick.", new Color(0.85f, 0.45f, 0.25f)),
            new("house-mortar", "Mortar master", "Mix it, scoop it, spread it,\nthen hammer it home.", new Color(0.45f, 0.55f, 0.65f)),
            new("house-tower", "How high can you go?", "New levels every week.", new Color(0.35f, 0.65f, 0.4f)),
        ],
        new AdReward("coins", 1));
}
