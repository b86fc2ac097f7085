using Brickwork.Game.Content.Art;

namespace Brickwork.Game.Tests.Content;

public class SpriteArtTests
{
    /// <summary>The sprite's coverage (0..1) at a point given by radius and angle (degrees counter-clockwise from +x) in its −1..1 cell.</summary>
    private static float Coverage(string sprite, float radius, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return SpriteArt.Ui(Array.IndexOf(SpriteNames.All, sprite), c * radius, s * radius, 2f / 128).W;
    }

    // The stir hint spins its arrow counter-clockwise: the arrow must run round that way to a head at
    // its leading end (one at the trailing end would point against the spin), leaving a gap behind it.
    [Fact]
    public void TheStirArrow_RunsMostOfTheWayRound_CounterClockwise_ToAHeadWiderThanItsBand()
    {
        for (float a = -80; a <= 150; a += 10) Assert.True(Coverage(SpriteNames.Stir, 0.6f, a) > 0.9f, $"the stir arrow's band is missing at {a}°");
        // The gap between the head's tip and the tail.
        for (float a = 205; a <= 245; a += 10) Assert.True(Coverage(SpriteNames.Stir, 0.6f, a) < 0.1f, $"the stir arrow paints its gap at {a}°");
        // The head, at the counter-clockwise end, reaches either side of the band; the tail does not.
        foreach (float r in new[] { 0.42f, 0.8f })
        {
            Assert.True(Coverage(SpriteNames.Stir, r, 162) > 0.9f, $"no head at the leading end, {r} from the middle");
            Assert.True(Coverage(SpriteNames.Stir, r, -85) < 0.1f, $"a head at the trailing end, {r} from the middle");
        }
    }
}
