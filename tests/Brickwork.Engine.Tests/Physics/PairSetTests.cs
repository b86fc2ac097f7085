/*
 * Runs random adds, removes and lookups on a PairSet and a HashSet side by side; every result and
 * count must agree. The small starting capacity makes the set grow on the way.
 */
using Brickwork.Engine.Collision;

namespace Brickwork.Engine.Tests.Colliders;

public class PairSetTests
{
    [Theory]
    [InlineData(1, 64)]     // contact ids of a small scene: keys that share their low bits
    [InlineData(2, 4000)]
    public void AddsContainsAndRemoves_AsASetDoes_ThroughGrowthAndRemovalsInsideProbeRuns(int seed, int ids)
    {
        var rng = new Random(seed);
        var set = new PairSet(capacity: 4);
        var model = new HashSet<ulong>();
        // Packs two ids into one key, the first in the upper 32 bits. Ids start at 1, so key 0
        // never occurs; with ids = 64 there are 63 * 63 = 3969 keys, so repeats are common.
        ulong Key() => ((ulong)(uint)rng.Next(1, ids) << 32) | (uint)rng.Next(1, ids);
        for (int step = 0; step < 20000; step++)
        {
            ulong k = Key();
            switch (rng.Next(4))
            {
                case 0:
                case 1:
                    Assert.Equal(model.Add(k), set.Add(k));
                    break;
                case 2:
                    Assert.Equal(model.Remove(k), set.Remove(k));
                    break;
                default:
                    Assert.Equal(model.Contains(k), set.Contains(k));
                    break;
            }
            Assert.Equal(model.Count, set.Count);
            if (step % 5000 == 4999)
            {
                foreach (var m in model) Assert.True(set.Contains(m));
                // The same set goes on after clearing, so later steps also test its reuse.
                set.Clear();
                model.Clear();
                Assert.False(set.Contains(k));
            }
        }
    }
}
