namespace Brickwork.Game.Content.Sound;

/// <summary>
/// A small comb-and-allpass room (the classic Schroeder layout): it gives the bells and the music
/// air so they do not sound dry and synthetic. The sound goes through in blocks: each delay line runs
/// over a block in turn (several times quicker than stepping all of them sample by sample), and the
/// room is mixed in as each block is done, so that no buffer of the whole sound's length is needed
/// beside it (the music's would be tens of megabytes at the start-up's peak).
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1277, 1422, 1557];
    private static readonly int[] AllpassLengths = [556, 341];
    private const int Block = 4096;

    /// <summary>Mixes the room into <paramref name="samples"/>; what rings past the end is cut by the clip's fade.</summary>
    public static void ApplyOnce(float[] samples, float feedback, float damp, float wet) =>
        Run(samples, 0, samples.Length, feedback, damp, wet);

    /// <summary>
    /// Mixes the room into a loop. The room is first filled with the loop's own last
    /// <paramref name="warmUpSeconds"/> (longer than the room rings), so the tail from the end rings on
    /// over the start exactly as it would on the second time round.
    /// </summary>
    public static void ApplyLooped(float[] loop, float feedback, float damp, float wet, double warmUpSeconds)
    {
        int n = loop.Length;
        Run(loop, Math.Min(n, Pcm.Samples(warmUpSeconds)), n, feedback, damp, wet);
    }

    /// <summary>
    /// Runs the room over <paramref name="warmUp"/> samples of the end of <paramref name="samples"/> and then
    /// over all of it, mixing it into the samples after the warm-up. A sample is read before the room is
    /// mixed into it, and the end is read for the warm-up before anything is mixed.
    /// </summary>
    private static void Run(float[] samples, int warmUp, int n, float feedback, float damp, float wet)
    {
        var combs = new float[CombLengths.Length][];
        var combAt = new int[CombLengths.Length];
        var stores = new float[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[CombLengths[c]];
        var allpasses = new float[AllpassLengths.Length][];
        var allpassAt = new int[AllpassLengths.Length];
        for (int a = 0; a < allpasses.Length; a++) allpasses[a] = new float[AllpassLengths[a]];
        var input = new float[Block];
        var sum = new float[Block];
        int total = warmUp + n;
        for (int from = 0; from < total; from += Block)
        {
            int count = Math.Min(Block, total - from);
            // The room's input: the warm-up's tail of the sound, then the sound itself.
            for (int i = 0; i < count; i++)
            {
                int j = from + i;
                input[i] = j < warmUp ? samples[n - warmUp + j] : samples[j - warmUp];
                sum[i] = 0f;
            }
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                int length = line.Length, at = combAt[c];
                float store = stores[c];
                for (int i = 0; i < count; i++)
                {
                    float output = line[at];
                    store = output * (1f - damp) + store * damp;
                    line[at] = input[i] + store * feedback;
                    if (++at == length) at = 0;
                    sum[i] += output;
                }
                combAt[c] = at;
                stores[c] = store;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                var line = allpasses[a];
                int length = line.Length, at = allpassAt[a];
                for (int i = 0; i < count; i++)
                {
                    float delayed = line[at];
                    float x = sum[i];
                    line[at] = x + delayed * 0.5f;
                    sum[i] = delayed - x;
                    if (++at == length) at = 0;
                }
                allpassAt[a] = at;
            }
            for (int i = 0; i < count; i++)
            {
                int j = from + i;
                if (j >= warmUp) samples[j - warmUp] += wet * (sum[i] * 0.25f);
            }
        }
    }
}
