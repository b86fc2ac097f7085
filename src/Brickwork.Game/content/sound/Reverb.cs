namespace Brickwork.Game.Content.Sound;

/// <summary>
/// A small comb-and-allpass room (the classic Schroeder layout): it gives the bells and the music
/// air so they do not sound dry and synthetic. Each delay line runs over the whole buffer in turn,
/// which is several times quicker than stepping all of them sample by sample.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1277, 1422, 1557];
    private static readonly int[] AllpassLengths = [556, 341];

    /// <summary>Mixes the room into <paramref name="samples"/>; what rings past the end is cut by the clip's fade.</summary>
    public static void ApplyOnce(float[] samples, float feedback, float damp, float wet)
    {
        var room = Run(samples, feedback, damp);
        for (int i = 0; i < samples.Length; i++) samples[i] += wet * room[i];
    }

    /// <summary>
    /// Mixes the room into a loop. The room is first filled with the loop's own last
    /// <paramref name="warmUpSeconds"/> (longer than the room rings), so the tail from the end rings on
    /// over the start exactly as it would on the second time round.
    /// </summary>
    public static void ApplyLooped(float[] loop, float feedback, float damp, float wet, double warmUpSeconds)
    {
        int n = loop.Length;
        int warmUp = Math.Min(n, Pcm.Samples(warmUpSeconds));
        var input = new float[warmUp + n];
        Array.Copy(loop, n - warmUp, input, 0, warmUp);
        Array.Copy(loop, 0, input, warmUp, n);
        var room = Run(input, feedback, damp);
        for (int i = 0; i < n; i++) loop[i] += wet * room[warmUp + i];
    }

    private static float[] Run(float[] input, float feedback, float damp)
    {
        var sum = new float[input.Length];
        foreach (int length in CombLengths)
        {
            var line = new float[length];
            int at = 0;
            float store = 0f;
            for (int i = 0; i < input.Length; i++)
            {
                float output = line[at];
                store = output * (1f - damp) + store * damp;
                line[at] = input[i] + store * feedback;
                if (++at == length) at = 0;
                sum[i] += output;
            }
        }
        foreach (int length in AllpassLengths)
        {
            var line = new float[length];
            int at = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                float delayed = line[at];
                float x = sum[i];
                line[at] = x + delayed * 0.5f;
                sum[i] = delayed - x;
                if (++at == length) at = 0;
            }
        }
        for (int i = 0; i < sum.Length; i++) sum[i] *= 0.25f;
        return sum;
    }
}
